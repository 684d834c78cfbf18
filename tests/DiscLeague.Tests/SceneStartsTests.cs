using DiscLeague.Engine;
using DiscLeague.Engine.Desktop;

namespace DiscLeague.Tests;

public sealed class SceneStartsTests
{
    /// <summary>Hides its object as it starts, as a closed panel does.</summary>
    private sealed class HidesAtStart : Component
    {
        protected override void Start() => GameObject.SetActive(false);
    }

    /// <summary>Opens a scene as it starts, or on its first per-frame step.</summary>
    private sealed class Opens : Component
    {
        public string Scene = "";
        public bool AtStart;

        protected override void Start()
        {
            if (AtStart) Runtime.Scenes.LoadScene(Scene);
        }

        protected override void Update()
        {
            if (!AtStart) Runtime.Scenes.LoadScene(Scene);
        }
    }

    private static Runtime Game(string menuOpens = "Match")
    {
        var rt = new Runtime();
        rt.Scenes.Register("Menu", r => r.CreateObject("Menu").AddComponent(new Opens { Scene = menuOpens }));
        rt.Scenes.Register("Match", r =>
        {
            var panel = r.CreateObject("PausePanel");
            panel.AddComponent<Renderer>().Size = new(4, 4);
            panel.AddComponent<HidesAtStart>();
        });
        // Passes straight on as it starts, like a question already answered.
        rt.Scenes.Register("Gate", r => r.CreateObject("Gate").AddComponent(new Opens { Scene = "Match", AtStart = true }));
        rt.Scenes.Register("Loop", r => r.CreateObject("Loop").AddComponent(new Opens { Scene = "Loop", AtStart = true }));
        return rt;
    }

    private static bool Shown(Runtime rt, string name) =>
        rt.Render.All.Any(item => item is Renderer { IsVisible: true } r && r.GameObject.Name == name);

    [Theory]
    [InlineData("Match")]
    [InlineData("Gate")]
    public void A_scene_opened_in_a_frame_is_drawn_as_its_start_steps_leave_it(string menuOpens)
    {
        var rt = Game(menuOpens);
        rt.LoadSceneNow("Menu");
        var frames = new SceneStarts(rt);
        frames.Frame(1f / 60f);

        Assert.Equal("Match", rt.Scenes.ActiveSceneName);
        Assert.False(Shown(rt, "PausePanel"), "the panel that hides itself at start would be drawn in the match's first frame");
        // No time passed for the start.
        Assert.Equal(0.0, rt.Time.SceneSeconds);
    }

    [Fact]
    public void A_scene_that_opens_itself_at_every_start_does_not_hold_the_frame()
    {
        var rt = Game();
        rt.LoadSceneNow("Loop");
        int loads = 0;
        rt.Scenes.SceneLoaded += _ => loads++;
        var frames = new SceneStarts(rt);
        frames.Frame(1f / 60f);
        // The frame's own load and as many started in it as are allowed, then the frame is drawn.
        Assert.Equal(1 + SceneStarts.MostInAFrame, loads);
    }
}
