/*
 * Guards the send loop's reliance on LiteNetLib internals, which the compiler cannot check. The
 * first test reflects over TransportLoop's accessors, resolves each one against the loaded library
 * and compares the result with a fixed list and version. The second runs TransportLineFilter over
 * send errors formatted from really thrown exceptions. The two share no state.
 */
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using DiscLeague.Net.Service;
using LiteNetLib;

namespace DiscLeague.Net.Tests;

/// <summary>What the server's send loop needs of the transport library beyond its public face.</summary>
public class TransportLibraryTests
{
    /// <summary>
    /// DeclaredOnly makes a member that moved to a base class count as missing, since an accessor
    /// does not search base types.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void Every_non_public_member_the_send_loop_reaches_is_there_with_its_shape()
    {
        var resolved = new List<string>();
        var missing = new List<string>();
        // Accessors are discovered here, so a new one in TransportLoop also needs its entry in the
        // sorted list below.
        foreach (var accessor in typeof(TransportLoop).GetMethods(BindingFlags.Static | BindingFlags.NonPublic))
        {
            if (accessor.GetCustomAttribute<UnsafeAccessorAttribute>() is not { } reach)
                continue;
            // As the runtime binds an accessor: on the first parameter's own type, by name and shape,
            // a type the library keeps to itself named where the accessor cannot spell it.
            var parameters = accessor.GetParameters();
            var owner = Named(parameters[0]);
            var returned = Named(accessor.ReturnParameter);
            var rest = parameters[1..].Select(Named).ToArray();
            string name = reach.Name ?? accessor.Name;
            // A type that did not resolve gives false instead of throwing, so the test can report
            // every missing member together. A field accessor returns a reference, hence the
            // field's type is compared in its by-ref form.
            bool found = owner is not null && returned is not null && Array.TrueForAll(rest, t => t is not null) && reach.Kind switch
            {
                UnsafeAccessorKind.Method => owner.GetMethod(name, Members, rest!) is { } m && m.ReturnType == returned,
                UnsafeAccessorKind.Field => owner.GetField(name, Members) is { } f && returned == f.FieldType.MakeByRefType(),
                _ => false,
            };
            (found ? resolved : missing).Add($"{owner?.Name ?? parameters[0].ParameterType.Name}.{name}");
        }
        // The peer-set lock, reached by deriving the manager.
        string peersLock = "LiteNetManager._peersLock";
        // IsFamily holds only for a plain protected field, the access a deriving class in another
        // assembly needs.
        bool lockFound = typeof(LiteNetManager).GetField("_peersLock", Members) is { IsFamily: true } field && field.FieldType == typeof(ReaderWriterLockSlim);
        (lockFound ? resolved : missing).Add(peersLock);

        Assert.Empty(missing);
        Assert.Equal(
            [
                "BaseChannel.AddToPeerChannelSendQueue", "BaseChannel._isAddedToPeerChannelSendQueue",
                "LiteNetManager.NativeReceiveLogic", "LiteNetManager.ReceiveLogic", "LiteNetManager._peersLock", "LiteNetManager._receiveThread",
                "LiteNetPeer.Update", "NetPeer.CreateChannel",
            ],
            resolved.Order(StringComparer.Ordinal));
        // Matching names and shapes say nothing of behaviour, so a library upgrade stops here
        // until the number is changed by hand.
        var version = typeof(NetManager).Assembly.GetName().Version!;
        Assert.Equal("2.1.5", $"{version.Major}.{version.Minor}.{version.Build}");
    }

    /// <summary>A parameter's type, or the library's type its name gives, by reference where it is one.</summary>
    private static Type? Named(ParameterInfo parameter)
    {
        if (parameter.GetCustomAttribute<UnsafeAccessorTypeAttribute>() is not { } named)
            return parameter.ParameterType;
        // Gives null when the name cannot be resolved, which the caller counts as a missing
        // member.
        var type = Type.GetType(named.TypeName);
        return parameter.ParameterType.IsByRef ? type?.MakeByRefType() : type;
    }

    [Fact]
    public void A_send_that_fails_is_written_once_for_each_cause_and_counted()
    {
        var filter = new TransportLineFilter();
        var written = new List<string>();
        // As the transport writes them: the whole exception, stack and all, for every datagram.
        foreach (var error in new[] { SocketError.AccessDenied, SocketError.AccessDenied, SocketError.InvalidArgument, SocketError.AccessDenied, SocketError.InvalidArgument })
        {
            // Of the five errors only the first AccessDenied and the first InvalidArgument pass,
            // though the causes alternate afterwards: two lines written, five failures counted.
            if (filter.Pass($"[S] {Thrown(error)}", out string line))
                written.Add(line);
        }
        // A line that is no send failure passes unchanged and leaves the count at five.
        Assert.True(filter.Pass("[NM] DataReceived: bad!", out string other));
        Assert.Equal("[NM] DataReceived: bad!", other);

        Assert.Equal(5, filter.FailedSends);
        Assert.Equal(2, written.Count);
        Assert.All(written, l => Assert.DoesNotContain("\n", l));
        Assert.All(written, l => Assert.StartsWith("sending failed: System.Net.Sockets.SocketException", l));
        Assert.NotEqual(written[0], written[1]);
    }

    /// <summary>
    /// Throws and catches because an exception that was only constructed has no stack trace, and
    /// the single-line check needs multi-line text to work on.
    /// </summary>
    private static SocketException Thrown(SocketError error)
    {
        try
        {
            throw new SocketException((int)error);
        }
        catch (SocketException e)
        {
            return e;
        }
    }
}
