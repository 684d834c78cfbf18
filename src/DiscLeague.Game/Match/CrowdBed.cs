using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>The crowd's murmur under a whole match, quiet and looping; pausing silences it with everything else.</summary>
public sealed class CrowdBed : Component
{
    public AudioClip? bed;
    public float volume = 0.3f;

    protected override void Start()
    {
        var source = GetComponent<AudioSource>();
        if (source is null || bed is null) return;
        source.Clip = bed;
        source.Loop = true;
        source.Volume = volume;
        source.Play();
    }
}
