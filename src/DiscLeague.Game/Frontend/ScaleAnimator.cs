using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// An endless pulse on an object: it swells by <see cref="intensity"/> and settles back, again and
/// again. The two effects differ only in their timing (lead-in, grow and shrink rates, rest).
/// </summary>
public abstract class PulseEffect : Component
{
    public float intensity = 1.2f;
    public float animSpeed = 1f;
    public bool animationFlag;
    public float startScaleX;
    public float startScaleY;
    public float endScaleX;
    public float endScaleY;

    protected abstract float leadIn { get; }
    protected abstract float growRate { get; }
    protected abstract float shrinkRate { get; }
    protected abstract float pause { get; }

    protected override void Start()
    {
        animationFlag = true;
        var s = Transform.LocalScale;
        startScaleX = s.X;
        startScaleY = s.Y;
        endScaleX = startScaleX * intensity;
        endScaleY = startScaleY * intensity;
    }

    protected override void Update()
    {
        if (!animationFlag) return;
        animationFlag = false;
        StartCoroutine(animatePulse());
    }

    public IEnumerator animatePulse()
    {
        yield return new WaitForSeconds(leadIn);
        float t = 0f;
        while (t <= 1f)
        {
            t += Time.DeltaTime * growRate * animSpeed;
            SetXY(Mathx.Smoothstep(startScaleX, endScaleX, t), Mathx.Smoothstep(startScaleY, endScaleY, t));
            yield return null;
        }
        float r = 0f;
        if (Transform.LocalScale.X >= endScaleX)
        {
            while (r <= 1f)
            {
                r += Time.DeltaTime * shrinkRate * animSpeed;
                SetXY(Mathx.Smoothstep(endScaleX, startScaleX, r), Mathx.Smoothstep(endScaleY, startScaleY, r));
                yield return null;
            }
        }
        if (Transform.LocalScale.X <= startScaleX)
        {
            yield return new WaitForSeconds(pause);
            animationFlag = true;
        }
    }

    private void SetXY(float x, float y) => Transform.LocalScale = new Vector3(x, y, Transform.LocalScale.Z);
}

/// <summary>A slow, even swell, about two thirds of a second each way.</summary>
public sealed class ScaleAnimator : PulseEffect
{
    protected override float leadIn => 0.01f;
    protected override float growRate => 1.5f;
    protected override float shrinkRate => 1.5f;
    protected override float pause => 0.01f;
}

/// <summary>A heartbeat: a quick swell, a slower fall and a short rest.</summary>
public sealed class HeartBeatAnimationEffect : PulseEffect
{
    protected override float leadIn => 0.1f;
    protected override float growRate => 5.5f;
    protected override float shrinkRate => 2f;
    protected override float pause => 0.2f;
}
