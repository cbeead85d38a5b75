global using System.Numerics;
global using Gridfall.Engine;
global using Debug = Gridfall.Engine.Debug;
global using Random = Gridfall.Engine.Random;
global using Gridfall.Platform;
global using Gridfall.Replays;
