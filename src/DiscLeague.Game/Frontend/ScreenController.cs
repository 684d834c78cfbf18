using System.Collections;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// What a tap on one of a screen's buttons does: the tap sound, the press animation on the button,
/// effects at once, and an action after a delay (as a rule a scene load).
/// </summary>
public sealed record TapButton(string Name, bool Sound = true, bool Press = true, Action? Now = null, float Delay = 0f, Action? Then = null);

/// <summary>
/// The controller every screen outside the match shares. Each frame, while the guard allows, a lifted
/// finger or a released left button becomes the name of the object under it, by a ray from the main
/// camera; a name in the screen's table plays the tap sound, starts the press animation and runs the
/// button's effects. The guard covers the press animation only, not a pending delayed action. The
/// back key, when the screen has one, loads its scene at once whatever the guard says.
/// A screen fills its table in its <see cref="Awake"/> through <see cref="addButton"/>; its scene gives
/// the controller's object an audio source for the tap sound.
/// </summary>
public abstract class ScreenController : Component
{
    public float buttonAnimationSpeed = 9f;
    public AudioClip? tapSfx;
    public PickHit hitInfo;
    public Ray ray;

    private readonly Dictionary<string, TapButton> buttons = new(StringComparer.Ordinal);
    private readonly TapReader taps = new();
    private AudioSource? source;

    /// <summary>The screen's tap guard, open when the screen is made.</summary>
    public bool canTap = true;

    /// <summary>The tap guard: taps are examined only while it is true. A screen's own <see cref="canTap"/> unless it keeps its guard elsewhere.</summary>
    protected virtual bool tapsAllowed
    {
        get => canTap;
        set => canTap = value;
    }

    /// <summary>The scene the back key loads, or null for a screen without one.</summary>
    protected virtual string? backScene => null;

    /// <summary>The buttons this screen answers to, by exact object name.</summary>
    public IReadOnlyCollection<string> ButtonNames => buttons.Keys;

    protected void addButton(TapButton button) => buttons[button.Name] = button;

    protected override void Awake() => source = GetComponent<AudioSource>();

    protected override void OnEnable() => taps.Reset(Runtime);

    protected override void Update()
    {
        // Read every frame, guard or not, so a press made while the guard is shut still ends with its release.
        bool tapped = taps.Tapped(Runtime, out _);
        if (tapsAllowed && tapped) StartCoroutine(tapManager());
        if (backScene is { } back && Input.GetKeyDown(Key.Escape)) Scenes.LoadScene(back);
    }

    /// <summary>One examination of this frame's input, living on through the button's delay.</summary>
    public IEnumerator tapManager()
    {
        if (!taps.Tapped(Runtime, out var point)) yield break;
        if (!TapReader.Pick(Runtime, point, out ray, out hitInfo)) yield break;
        var btn = hitInfo.GameObject;
        if (!buttons.TryGetValue(btn.Name, out var b)) yield break;
        if (b.Sound) playSfx(tapSfx);
        if (b.Press) StartCoroutine(animateButton(btn));
        b.Now?.Invoke();
        if (b.Then is null) yield break;
        if (b.Delay > 0f) yield return new WaitForSeconds(b.Delay);
        b.Then();
    }

    /// <summary>The press: the button swells by a tenth and settles back, closing the guard meanwhile.</summary>
    public IEnumerator animateButton(GameObject btn)
    {
        tapsAllowed = false;
        var startingScale = btn.Transform.LocalScale;
        var destinationScale = startingScale * 1.1f;
        float t = 0f;
        while (t <= 1f)
        {
            t += Time.DeltaTime * buttonAnimationSpeed;
            btn.Transform.LocalScale = new Vector3(
                Mathx.Smoothstep(startingScale.X, destinationScale.X, t),
                Mathx.Smoothstep(startingScale.Y, destinationScale.Y, t),
                btn.Transform.LocalScale.Z);
            yield return null;
        }
        float r = 0f;
        if (btn.Transform.LocalScale.X >= destinationScale.X)
        {
            while (r <= 1f)
            {
                r += Time.DeltaTime * buttonAnimationSpeed;
                btn.Transform.LocalScale = new Vector3(
                    Mathx.Smoothstep(destinationScale.X, startingScale.X, r),
                    Mathx.Smoothstep(destinationScale.Y, startingScale.Y, r),
                    btn.Transform.LocalScale.Z);
                yield return null;
            }
        }
        if (r >= 1f) tapsAllowed = true;
    }

    /// <summary>Sets the clip and starts it only if the source is idle; over another sound it waits unheard.</summary>
    public void playSfx(AudioClip? clip)
    {
        if (clip is null || source is null) return;
        bool busy = source.IsPlaying;
        source.Clip = clip;
        if (!busy) source.Play();
    }

    /// <summary>Loads a scene by name; one not in this build says so on the screen instead of doing nothing.</summary>
    protected void loadScene(string name)
    {
        if (Scenes.IsRegistered(name))
        {
            Scenes.LoadScene(name);
            return;
        }
        Log($"Scene '{name}' is not part of this build");
        FindObjectOfType<ScreenNotice>()?.Show("Coming soon!");
    }
}
