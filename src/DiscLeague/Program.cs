using DiscLeague.Engine.Desktop;
using DiscLeague.Game.scenes;

return DesktopHost.Main(args, SceneOrder.Register, SceneOrder.StartScene);
