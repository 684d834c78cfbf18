using System.Numerics;

namespace DiscLeague.Net.Client;

/// <summary>
/// The owner streams position and rotation; a remote copy glides toward the last values it read.
/// Engine-free so it can be driven by any frame loop; the game wraps it in a component.
/// </summary>
public sealed class TransformSmoothing : INetObserved
{
    private readonly Func<Vector3> _getPosition;
    private readonly Action<Vector3> _setPosition;
    private readonly Func<Vector3> _getEuler;
    private readonly Action<Vector3> _setEuler;
    private bool _hasTarget;

    public TransformSmoothing(Func<Vector3> getPosition, Action<Vector3> setPosition, Func<Vector3> getEuler, Action<Vector3> setEuler)
    {
        _getPosition = getPosition;
        _setPosition = setPosition;
        _getEuler = getEuler;
        _setEuler = setEuler;
    }

    /// <summary>Share of the gap closed per second, as an exponential rate: about 95 % in 0.2 s.</summary>
    public float Sharpness { get; set; } = 15f;

    /// <summary>Gaps wider than this are jumped, not glided (a reset after a goal, say).</summary>
    public float SnapDistance { get; set; } = 5f;

    public Vector3 TargetPosition { get; private set; }

    public Vector3 TargetEuler { get; private set; }

    /// <summary>Always written and always read, so the order of the object's other streamed values never shifts.</summary>
    public void OnStream(NetStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(_getPosition());
            stream.SendNext(_getEuler());
            return;
        }
        // A partner decides what arrives: both values are checked before either is used.
        if (stream.ReceiveNext() is not Vector3 position || stream.ReceiveNext() is not Vector3 euler)
            throw new InvalidDataException("position and rotation must be two vectors");
        TargetPosition = position;
        TargetEuler = euler;
        if (!_hasTarget)
        {
            _hasTarget = true;
            _setPosition(TargetPosition);
            _setEuler(TargetEuler);
        }
    }

    /// <summary>One frame of gliding for a remote copy; the owner's copy is never moved.</summary>
    public void Update(float deltaTime)
    {
        if (!_hasTarget || deltaTime <= 0)
            return;
        var position = _getPosition();
        if (Vector3.Distance(position, TargetPosition) > SnapDistance)
        {
            _setPosition(TargetPosition);
            _setEuler(TargetEuler);
            return;
        }
        float t = 1f - MathF.Exp(-Sharpness * deltaTime);
        _setPosition(Vector3.Lerp(position, TargetPosition, t));
        var euler = _getEuler();
        _setEuler(new Vector3(
            euler.X + DeltaAngle(euler.X, TargetEuler.X) * t,
            euler.Y + DeltaAngle(euler.Y, TargetEuler.Y) * t,
            euler.Z + DeltaAngle(euler.Z, TargetEuler.Z) * t));
    }

    /// <summary>The shortest signed turn from one angle to another, in degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d < -180f)
            d += 360f;
        return d;
    }
}
