using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The menu's options: the sound and the music volume in ten steps each, and full screen. Every
/// change is saved at once and heard or seen at once (a change of the sound volume plays the tap at
/// the new volume). The gear button opens it; Done or Escape closes it.
/// </summary>
public sealed class OptionsPanel : Component
{
    /// <summary>The panel with its cover, hidden until opened.</summary>
    public GameObject? panel;
    public UiButton? openButton;
    public UiButton? doneButton;
    public UiButton? soundDown;
    public UiButton? soundUp;
    public UiButton? musicDown;
    public UiButton? musicUp;
    public UiButton? fullScreenButton;
    /// <summary>The steps of each meter, left to right: lit up to the volume.</summary>
    public Renderer[] soundMeter = [];
    public Renderer[] musicMeter = [];
    public GameObject? soundValue;
    public GameObject? musicValue;
    public GameObject? fullScreenValue;
    public AudioClip? tapSfx;
    public Color lit = Color.White;
    public Color unlit = Color.Black;

    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        panel?.SetActive(false);
        if (openButton is not null) openButton.onClick = Open;
        if (doneButton is not null) doneButton.onClick = Close;
        if (soundDown is not null) soundDown.onClick = () => ChangeSound(-1);
        if (soundUp is not null) soundUp.onClick = () => ChangeSound(+1);
        if (musicDown is not null) musicDown.onClick = () => ChangeMusic(-1);
        if (musicUp is not null) musicUp.onClick = () => ChangeMusic(+1);
        if (fullScreenButton is not null) fullScreenButton.onClick = ToggleFullScreen;
    }

    protected override void Update()
    {
        if (panel is { ActiveSelf: true } && Input.GetKeyDown(Key.Escape)) Close();
    }

    public bool IsOpen => panel?.ActiveSelf == true;

    public void Open()
    {
        panel?.SetActive(true);
        Show();
        tap();
    }

    public void Close()
    {
        tap();
        panel?.SetActive(false);
    }

    public void ChangeSound(int step) => ChangeVolume(SavedKeys.SoundVolume, PlayerOptions.SoundSteps(Prefs) + step, music: false);

    public void ChangeMusic(int step) => ChangeVolume(SavedKeys.MusicVolume, PlayerOptions.MusicSteps(Prefs) + step, music: true);

    private void ChangeVolume(string key, int steps, bool music)
    {
        int v = Math.Clamp(steps, 0, PlayerOptions.VolumeSteps);
        Prefs.SetInt(key, v);
        // Heard at once at the new level, not from the next frame.
        if (music) Audio.MusicVolume = v / (float)PlayerOptions.VolumeSteps;
        else Audio.SoundVolume = v / (float)PlayerOptions.VolumeSteps;
        Show();
        tap();
    }

    public void ToggleFullScreen()
    {
        bool on = Prefs.GetInt(SavedKeys.FullScreen) != 1;
        Prefs.SetInt(SavedKeys.FullScreen, on ? 1 : 0);
        Show();
        tap();
    }

    private void Show()
    {
        int sound = PlayerOptions.SoundSteps(Prefs), music = PlayerOptions.MusicSteps(Prefs);
        Light(soundMeter, sound);
        Light(musicMeter, music);
        TextDisplay.Show(soundValue, sound == 0 ? "Off" : (sound * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        TextDisplay.Show(musicValue, music == 0 ? "Off" : (music * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        TextDisplay.Show(fullScreenValue, Prefs.GetInt(SavedKeys.FullScreen) == 1 ? "On" : "Off");
    }

    private void Light(Renderer[] meter, int steps)
    {
        for (int i = 0; i < meter.Length; i++) meter[i].Material.Color = i < steps ? lit : unlit;
    }

    private void tap()
    {
        if (source is not null && tapSfx is not null) source.PlayOneShot(tapSfx);
    }
}
