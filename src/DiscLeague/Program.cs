using DiscLeague.Engine.Desktop;
using DiscLeague.Game.Platform;
using DiscLeague.Game.Scenes;

PlatformSettings.Current = PlatformSettings.FromEnvironment();
return DesktopHost.Main(args, SceneOrder.Register, SceneOrder.StartScene);
