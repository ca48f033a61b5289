using WheelWorks.Engine;
using WheelWorks.Game;

// Placeholder entry point: runs the game headless for a few frames.
using var host = new EngineHost(new EngineOptions());
GameApp.Start(host);
host.RunFrames(120);
host.Shutdown();
