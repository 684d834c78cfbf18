using DiscLeague.Engine;

namespace DiscLeague.Game.scenes;

/// <summary>The sandbox's keys: R sets everything up again, Escape leaves.</summary>
public sealed class SandboxDirector : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R)) Scenes.LoadScene(SandboxScene.Name);
        if (Input.GetKeyDown(Key.Escape)) Runtime.Quit();
    }
}
