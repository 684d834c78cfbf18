using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The player's options, kept across every scene: the sound and music volumes and full screen, read
/// from the saved settings and handed to the game's sound and window; a full screen switched with the
/// window's own key is saved as the player's choice. It also plays the menus' music, under every
/// screen but a match (which has its crowd), fading out as a match opens and back in after it.
/// </summary>
public sealed class PlayerOptions : Component
{
    public const string ObjectName = "PlayerOptions";

    /// <summary>Volumes are saved in whole steps of a tenth.</summary>
    public const int VolumeSteps = 10;
    public const int DefaultSoundVolume = 10;
    public const int DefaultMusicVolume = 7;

    /// <summary>The scenes of play, under which the music gives way to the crowd.</summary>
    public static readonly string[] MatchScenes = [SceneNames.Game, SceneNames.GameMp, SceneNames.Penalty];

    /// <summary>Real seconds the music takes to fade all the way out or in.</summary>
    public float fadeSeconds = 0.8f;

    private AudioSource? source;
    private Task<AudioClip>? making;
    private float level;
    private bool fullScreenShown;

    /// <summary>The one kept for the game, made by the first scene that asks.</summary>
    public static PlayerOptions Ensure(Runtime rt)
    {
        if (rt.Objects.FindObjectOfType<PlayerOptions>() is { } live) return live;
        var go = rt.CreateObject(ObjectName);
        rt.Objects.KeepAcrossLoads(go);
        return go.AddComponent<PlayerOptions>();
    }

    /// <summary>The saved sound volume, 0 to <see cref="VolumeSteps"/>.</summary>
    public static int SoundSteps(ISettingsStore prefs) => prefs.GetInt(SavedKeys.SoundVolume, DefaultSoundVolume);

    public static int MusicSteps(ISettingsStore prefs) => prefs.GetInt(SavedKeys.MusicVolume, DefaultMusicVolume);

    /// <summary>The music's level now, 0 to 1, before the player's music volume.</summary>
    public float MusicLevel => level;

    protected override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.Music = true;
        source.Loop = true;
        source.Volume = 0f;
    }

    protected override void LateUpdate()
    {
        Audio.SoundVolume = SoundSteps(Prefs) / (float)VolumeSteps;
        Audio.MusicVolume = MusicSteps(Prefs) / (float)VolumeSteps;
        FollowFullScreen();
        FadeMusic();
    }

    private void FollowFullScreen()
    {
        bool saved = Prefs.GetInt(SavedKeys.FullScreen) == 1;
        if (Runtime.FullScreen != fullScreenShown)
        {
            // The window's own key changed it: that is the player's choice now.
            fullScreenShown = Runtime.FullScreen;
            if (saved != fullScreenShown) Prefs.SetInt(SavedKeys.FullScreen, fullScreenShown ? 1 : 0);
        }
        else if (saved != fullScreenShown)
        {
            Runtime.FullScreen = fullScreenShown = saved;
        }
    }

    private void FadeMusic()
    {
        if (source is null) return;
        float target = Array.IndexOf(MatchScenes, Scenes.ActiveSceneName) >= 0 ? 0f : 1f;
        if (source.Clip is null)
        {
            // Eight bars take a moment to make: off the main thread, and the music starts when they
            // are ready. Begun with the first frame that takes time, not as the first scene is built
            // while the window opens, where it would take a core from the window; and only where it
            // can be heard, so a match opened first, or a game with no sound device, makes none (its
            // samples and its scratch, some 10 MiB for a moment).
            if (Time.UnscaledDeltaTime > 0f && target > 0f && !Audio.Silent) making ??= Task.Run(() => Music.Menu);
            if (making is not { IsCompletedSuccessfully: true }) return;
            source.Clip = making.GetAwaiter().GetResult();
        }
        float step = Time.UnscaledDeltaTime / MathF.Max(0.01f, fadeSeconds);
        level = level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        // Heard as even steps of loudness, not of amplitude.
        source.Volume = level * level;
        if (level > 0f && !source.IsPlaying) source.Play();
        else if (level <= 0f && source.IsPlaying) source.Stop();
    }
}
