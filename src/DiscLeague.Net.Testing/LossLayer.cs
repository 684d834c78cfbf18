using System.Net;
using LiteNetLib.Layers;

namespace DiscLeague.Net.Testing;

/// <summary>
/// Drops a share of the datagrams a socket receives. The transport's own loss simulation is compiled
/// out of its release package, so tests and benchmarks bring this instead.
/// </summary>
public sealed class LossLayer : PacketLayerBase
{
    private readonly object _gate = new();
    private SplitMix _random;

    public LossLayer(double lossRate, ulong seed = 1) : base(0)
    {
        LossRate = lossRate;
        _random = new SplitMix(seed);
    }

    /// <summary>Share of received datagrams dropped, 0 to 1.</summary>
    public double LossRate { get; set; }

    public long Dropped { get; private set; }

    public long Passed { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        lock (_gate)
        {
            if (LossRate > 0 && _random.NextDouble() < LossRate)
            {
                Dropped++;
                length = 0;
                return;
            }
            Passed++;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}

/// <summary>A small seeded generator: impairment must repeat from run to run.</summary>
public struct SplitMix(ulong seed)
{
    private ulong _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public int NextInt(int minInclusive, int maxInclusive) =>
        minInclusive + (int)(Next() % (ulong)(maxInclusive - minInclusive + 1));
}
