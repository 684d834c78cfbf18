using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using DiscLeague.Engine;

namespace DiscLeague.Game.Network;

/// <summary>Who may make a remote call. The local player's own calls always run: only what arrives is checked.</summary>
public enum NetCaller
{
    Anyone,

    /// <summary>The room's master peer (player 1).</summary>
    Master,

    /// <summary>The owner of the addressed object: its creator, or the master for a scene object.</summary>
    Owner,

    /// <summary>Any peer but the master (player 2).</summary>
    NotMaster,
}

/// <summary>
/// Marks a component method as the handler of the remote call of the same name on its object.
/// A handler takes nothing, a string or a Vector3 (what the wire carries), optionally followed by
/// a <see cref="NetCallInfo"/>. A call whose argument does not fit, or that comes from a peer
/// <see cref="From"/> does not allow, is dropped with a log line.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class NetCallAttribute : Attribute
{
    public NetCaller From { get; init; } = NetCaller.Anyone;
}

/// <summary>What a handler may know of the call: who sent it, and whether it is this player's own.</summary>
public readonly record struct NetCallInfo(OnlinePeer? Sender, bool IsLocal);

internal enum NetArgKind
{
    None,
    Text,
    Vector,
}

/// <summary>One handler method of a component type, found once per type.</summary>
internal sealed record NetCallShape(MethodInfo Method, NetArgKind Arg, bool WithInfo, NetCaller From)
{
    private static readonly ConcurrentDictionary<Type, NetCallShape[]> ByType = new();

    public string Name => Method.Name;

    public static NetCallShape[] Of([DynamicallyAccessedMembers(Methods)] Type type) =>
        ByType.TryGetValue(type, out var shapes) ? shapes : ByType[type] = Scan(type);

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Each type walked is a component, and a trimmed build keeps every method of every component.")]
    private static NetCallShape[] Scan([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var found = new List<NetCallShape>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                var attribute = method.GetCustomAttribute<NetCallAttribute>();
                if (attribute is null) continue;
                if (found.Exists(f => f.Name == method.Name && f.Method.GetBaseDefinition() == method.GetBaseDefinition())) continue;
                found.Add(Describe(type, method, attribute));
            }
        }
        return [.. found];
    }

    private static NetCallShape Describe(Type type, MethodInfo method, NetCallAttribute attribute)
    {
        var p = method.GetParameters();
        bool withInfo = p.Length > 0 && p[^1].ParameterType == typeof(NetCallInfo);
        int args = withInfo ? p.Length - 1 : p.Length;
        NetArgKind? kind = args switch
        {
            0 => NetArgKind.None,
            1 when p[0].ParameterType == typeof(string) => NetArgKind.Text,
            1 when p[0].ParameterType == typeof(Vector3) => NetArgKind.Vector,
            _ => null,
        };
        if (kind is null || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
            throw new InvalidOperationException(
                $"{type.Name}.{method.Name}: a remote call handler returns void and takes nothing, a string or a Vector3, optionally then a NetCallInfo");
        return new NetCallShape(method, kind.Value, withInfo, attribute.From);
    }

    /// <summary>A delegate bound to one component that runs the handler with the call's argument.</summary>
    public Action<string?, Vector3, NetCallInfo> Bind(Component target)
    {
        switch (Arg, WithInfo)
        {
            case (NetArgKind.None, false):
            {
                var d = Method.CreateDelegate<Action>(target);
                return (_, _, _) => d();
            }
            case (NetArgKind.None, true):
            {
                var d = Method.CreateDelegate<Action<NetCallInfo>>(target);
                return (_, _, info) => d(info);
            }
            case (NetArgKind.Text, false):
            {
                var d = Method.CreateDelegate<Action<string>>(target);
                return (text, _, _) => d(text ?? "");
            }
            case (NetArgKind.Text, true):
            {
                var d = Method.CreateDelegate<Action<string, NetCallInfo>>(target);
                return (text, _, info) => d(text ?? "", info);
            }
            case (NetArgKind.Vector, false):
            {
                var d = Method.CreateDelegate<Action<Vector3>>(target);
                return (_, v, _) => d(v);
            }
            default:
            {
                var d = Method.CreateDelegate<Action<Vector3, NetCallInfo>>(target);
                return (_, v, info) => d(v, info);
            }
        }
    }
}
