// The desktop host lands with the window, renderer and command line; until then the game runs headless.
using MergeDefense.Engine.Core;
using MergeDefense.Game;

var log = new Log();
log.AddSink(new ConsoleLogSink());
var loop = new EngineLoop(new EngineOptions { Log = log });
GameApp.Attach(loop);
loop.Run(60);
GameApp.Detach(loop);
return 0;
