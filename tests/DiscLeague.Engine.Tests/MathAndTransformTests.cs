/*
 * Checks the engine's small maths, its transforms and its seeded random source against known
 * values. Rotations are compared as quaternions, loosely where Euler angles are read back and bit
 * for bit where a turn about z must equal System.Numerics. The hierarchy test builds a parent and
 * child in a headless world and follows the child's world place through reparenting.
 */
using System.Numerics;

namespace DiscLeague.Engine.Tests;

public class MathAndTransformTests
{
    /// <summary>
    /// The fourth row shows the curve: at u = 0.25, u * u * (3 - 2u) is 0.0625 * 2.5 = 0.15625, and
    /// 10 times that is 1.5625. From u = 1 on the comparison is exact, since a + (b - a) in floats
    /// may miss b by a rounding step.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 0f, 0f)]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 0.25f, 1.5625f)]
    [InlineData(2f, -2f, 1f, -2f)]
    [InlineData(0.1f, 0.7f, 7f, 0.7f)] // exactly the end value past 1
    public void Smoothstep_clamps_and_lands_exactly_on_its_end(float a, float b, float u, float expected)
    {
        float v = Mathx.Smoothstep(a, b, u);
        if (u >= 1f) Assert.Equal(expected, v);
        else Assert.Equal(expected, v, 5);
    }

    /// <summary>
    /// The last row has a zero vector, which has no direction: the answer must be 0, not the NaN
    /// that dividing by its length would give.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 1, 0, 0, -1, 0, 180)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    public void Angles_between_vectors_are_unsigned_degrees(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Mathx.Angle(new(ax, ay, az), new(bx, by, bz)), 3);

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(0, 0, 270)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 45)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Different Euler triples can describe one rotation, and q and -q are the same turn, so
        // the test compares quaternions and ignores the sign of their dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    /// <summary>
    /// A turn about z alone takes a short way, which must give the library's quaternion to the bit:
    /// a body's turn feeds the physics, so one ulp apart would play a different match.
    /// </summary>
    [Fact]
    public void A_turn_about_z_alone_is_the_librarys_quaternion_to_the_bit()
    {
        var random = new Random(7);
        // Both zeros are listed because they differ in their sign bit, which a shortcut could
        // lose; the fixed seed makes the 20,000 further angles, from -1000 to 1000, the same on
        // every run.
        var angles = new List<float> { 0f, -0f, 90f, -90f, 180f, -180f, 270f, 360f, -360f, 720f, 1e-30f };
        for (int i = 0; i < 20_000; i++) angles.Add((float)(random.NextDouble() * 2000 - 1000));
        foreach (float z in angles)
        {
            var got = Transform.FromEuler(new Vector3(0f, 0f, z));
            var expected = Quaternion.CreateFromYawPitchRoll(0f, 0f, z * (MathF.PI / 180f));
            Assert.True(
                Bits(got) == Bits(expected),
                $"{z} degrees: {got} against {expected}");
        }
    }

    /// <summary>
    /// Comparing floats with == would treat 0 and -0 as equal; their bits as integers do not.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_place_when_reparented()
    {
        var host = TestWorld.With(rt =>
        {
            var parent = rt.CreateObject("parent", position: new(2, 0, 0));
            parent.Transform.LocalEulerAngles = new(0, 0, 90);
            var child = rt.CreateObject("child", parent: parent);
            child.Transform.LocalPosition = new(1, 0, 0);
        });
        // The parent's quarter turn carries the child's local (1, 0, 0) to (0, 1, 0), and the
        // parent's place adds (2, 0, 0), giving (2, 1, 0).
        var child = host.Object("child").Transform;
        Assert.Equal(new Vector3(2, 1, 0), child.Position, new Vec3Tolerance(1e-5f));
        Assert.Equal(90f, child.EulerAngles.Z, 3);

        child.SetParent(null);
        Assert.Equal(new Vector3(2, 1, 0), child.Position, new Vec3Tolerance(1e-5f));
        Assert.Equal(90f, child.EulerAngles.Z, 3);

        // Once detached, the child no longer takes its active state from the old parent.
        host.Object("parent").SetActive(false);
        Assert.True(child.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_seeded_random_source_draws_within_its_ranges_and_reaches_their_ends()
    {
        var r = new SeededRandomSource(7);
        // The upper end of an integer range is left out, so 2 to 5 gives 2, 3 and 4; 2,000 draws
        // are enough to meet all three. An empty range such as 3 to 3 gives its lower end.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(2, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints);
        var floats = Enumerable.Range(0, 5000).Select(_ => r.Range(-1f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -1f, 1f));
        Assert.Equal(3, r.Range(3, 3));
        Assert.Equal(new SeededRandomSource(7).Range(0, 1000), new SeededRandomSource(7).Range(0, 1000));
    }
}
