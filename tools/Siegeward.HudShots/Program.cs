using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game.Art;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;
using Siegeward.HudShots;

// Usage: siegeward-hudshots STATE OUTPUT.png   (STATE: hud, win, lose, skip, advert, ..., the units' states or character-towers, ...)
// Plays level 0:0 (or the character screen) in a real window with a scripted player up to STATE and saves a screenshot.
if (args.Length < 2 || !(Script.States.Contains(args[0]) || UnitScript.States.Contains(args[0]) || CharacterScript.States.Contains(args[0])))
{
    Console.Error.WriteLine($"Usage: siegeward-hudshots {string.Join('|', Script.States.Concat(UnitScript.States).Concat(CharacterScript.States))} OUTPUT.png");
    return 2;
}

var output = Path.GetFullPath(args[1]);
var dataFolder = Path.Combine(Path.GetTempPath(), "siegeward-hudshots-" + Environment.ProcessId);
Directory.CreateDirectory(dataFolder);
var settings = SettingsStore.InMemory();

// The scripted player has seen the one-time hints; they would freeze the level it plays.
foreach (var key in SaveLoadSystem.TutorialKeys)
{
    settings.SetInt(key, 1);
}

using var backend = Siegeward.Desktop.RaylibBackend.Open(settings, dataFolder, 1280, 720, false);
if (backend == null)
{
    return 1;
}

var world = new World(new WorldOptions { Settings = settings, DataFolder = dataFolder, Random = new SeededRandom(7) });
world.TextMeasurer = backend.Fonts;
world.ScreenSize = new System.Numerics.Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
var art = GameArt.Load(ArtLibrary.ScaleForWindow(720), Path.Combine(dataFolder, "art-cache"));
GameBootstrap.Start(world, withSceneCard: false, art: art);
var loop = new GameLoop(world, backend);
void Frame()
{
    backend.BeforeFrame(world);
    loop.Frame(1f / 60f);
}

try
{
    if (CharacterScript.States.Contains(args[0]))
    {
        new CharacterScript(Frame).Run(args[0]);
    }
    else if (UnitScript.States.Contains(args[0]))
    {
        new UnitScript(world, Frame).Run(args[0]);
    }
    else
    {
        new Script(world, Frame).Run(args[0]);
    }

    backend.CaptureNextFrame(output);
    Frame();
    Log.Message($"Wrote {output}");
    return backend.LastScreenshotFailed ? 1 : 0;
}
finally
{
    world.NotifyQuit();
    try
    {
        Directory.Delete(dataFolder, recursive: true);
    }
    catch (IOException)
    {
    }
}
