using DiscLeague.Engine.Desktop;
using DiscLeague.Game.Scenes;

return DesktopHost.Main(args, SceneOrder.Register, SceneOrder.StartScene);
