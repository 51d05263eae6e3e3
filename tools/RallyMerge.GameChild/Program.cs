using System.Globalization;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Frame;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

// Usage: RallyMerge.GameChild <profile file>
// Builds the home scene on the profile, skips the run and fights, over and over, with every hit paying
// coins. After each frame it prints "coins N" with the balance the game holds, so the parent knows what
// the file should hold once the write window has passed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RallyMerge.GameChild <profile file>");
    return 2;
}
var log = new Logger(new ConsoleLogSink()) { enabled = false };
using var store = new FileKeyValueStore(args[0], log);
if (store.GetInt(ProfileKeys.convert_to_long_coin, 0) == 0)
{
    store.SetInt(ProfileKeys.convert_to_long_coin, 1);
    store.SetInt(ProfileKeys.level_unlock, 20);
    var team = new current_team();
    for (var i = 0; i < 15; i++)
        team.positions.Add(new team_position(i % 2 == 0 ? animal_type.animal : animal_type.human, evolution.e12, i));
    store.SetString(ProfileKeys.current_team, JsonUtility.ToJson(team));
}
using var world = new World(new WorldOptions { seed = Environment.ProcessId, store = store, logger = log });
GameScenes.Register(world);
Console.Out.WriteLine("start " + (store.TryGetLongText(ProfileKeys.long_coin, out var first) ? first : 0).ToString(CultureInfo.InvariantCulture));
while (true)
{
    world.scenes.LoadScene((int)SceneEnum.Home);
    world.Step(4, 1 / 60f);
    PlayerMovement.instance?.FinishRun(keepCrowd: false);
    world.Step(70, 1 / 60f);
    LevelControl.instance!.StartBattle();
    for (var f = 0; f < 60 * 60 && LevelControl.instance is { winstatus: winstatus.none }; f++)
    {
        world.Step(1, 1 / 60f);
        Console.Out.WriteLine("coins " + UIController.instace!.long_coin.ToString(CultureInfo.InvariantCulture));
    }
}
