using DiscLeague.Engine;

namespace DiscLeague.Game.Match;

/// <summary>Holds the view at the shape the match was laid out for, whatever the window does.</summary>
#pragma warning disable CS8981 // the game names this component in lower case
public sealed class camera : Component
{
    public const float aspect = 1.7066667f;

    private Camera? view;

    protected override void Start()
    {
        view = GetComponent<Camera>();
        if (view is not null) view.Aspect = aspect;
    }

    protected override void Update()
    {
        if (view is not null) view.Aspect = aspect;
    }
}
#pragma warning restore CS8981
