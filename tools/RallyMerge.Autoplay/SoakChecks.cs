using RallyMerge.Engine.Core;
using RallyMerge.Engine.Scenes;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Autoplay;

/// <summary>A rule of the game found broken, with where and when.</summary>
public sealed class InvariantBroken(string message) : Exception(message);

/// <summary>
/// The rules a soak checks after every frame: the saved formation matches the grid, the balance never
/// goes below zero and moves only by the coins counted, the crowd's count is its members, and the log
/// holds no error line but the diagnostics the game is meant to write.
/// </summary>
public sealed class SoakChecks : ILogSink
{
    /// <summary>Error lines the game writes by design: the fixed diagnostics, and handled cases a player can reach.</summary>
    public static readonly string[] ExpectedErrors =
    [
        "Lose running", "Before remove: ", "After remove: ", "Unground: ", "coin negative", "coin ok", "convert_to_long_coin: ",
    ];

    private readonly World _world;
    private readonly HashSet<string> _kept = [];
    private readonly List<string> _errors = [];
    // Asked after every frame: kept between frames so a check allocates nothing.
    private readonly HashSet<int> _cells = [];
    private readonly List<Ally> _allies = [];
    private readonly List<Ally> _units = [];
    private (int, int, int, Scene?, int, int) _unitsStamp;
    private long _lastBalance = -1;
    private long _ledgerNet;

    public SoakChecks(World world)
    {
        _world = world;
        world.log.AddSink(this);
        world.GetSystem<CoinLedger>().moved += (source, amount) => _ledgerNet += source is null ? -amount : amount;
    }

    public void Write(LogLevel level, string message)
    {
        if (level < LogLevel.Error)
            return;
        foreach (var e in ExpectedErrors)
            if (message.StartsWith(e, StringComparison.Ordinal))
                return;
        _errors.Add(message);
    }

    /// <summary>
    /// At the start of each try: what survives scene loads is made once (the ads facade, the push object,
    /// the ad shield); a second copy of one means one piles up per level.
    /// </summary>
    public void CheckKept()
    {
        _kept.Clear();
        foreach (var root in _world.AllRoots())
            if (root.scene?.name == "DontDestroyOnLoad" && !_kept.Add(root.name))
                throw new InvariantBroken($"two \"{root.name}\" objects are kept across scene loads: one piles up per level");
    }

    /// <summary>Throws <see cref="InvariantBroken"/> at the first rule broken this frame.</summary>
    public void Check()
    {
        if (_errors.Count > 0)
            throw new InvariantBroken("error logged: " + _errors[0]);
        var balance = UIController.ReadBalance(_world.prefs);
        var raw = _world.prefs.TryGetLongText(ProfileKeys.long_coin, out var text) ? text : 0;
        if (raw < 0)
            throw new InvariantBroken($"the balance went negative: {raw}");
        if (_lastBalance >= 0 && balance - _lastBalance != _ledgerNet)
            throw new InvariantBroken($"the balance moved by {balance - _lastBalance} but the coins counted moved by {_ledgerNet}");
        _lastBalance = balance;
        _ledgerNet = 0;
        CheckFormation();
        CheckCrowd();
    }

    private void CheckFormation()
    {
        if (LevelControl.instance is not { grid: { } grid } lc || !EngineObject.Alive(lc))
            return;
        var positions = lc.currentTeam.positions;
        if (positions.Count > grid.grids.Length)
            throw new InvariantBroken($"the formation holds {positions.Count} entries for {grid.grids.Length} cells");
        _cells.Clear();
        foreach (var p in positions)
            if (!_cells.Add(p.index_pos))
                throw new InvariantBroken($"two formation entries on cell {p.index_pos}: {LevelControl.ToText(lc.currentTeam)}");
        // Between gestures, before the fight and with nobody on the way: one entry per unit on a cell, matching it.
        if (lc.battle_started || Ally.current is not null || lc.allies.Exists(a => a.arriving) || PlayerMovement.instance is { finished: false })
            return;
        // Every unit on a cell, those the shop or a merge made this frame included (they join the list a frame later).
        var onGrid = _allies;
        onGrid.Clear();
        foreach (var a in UnitsInWorld())
            if (!a.IsDestroyed && a.grid is not null && !a.dead && !a.is_running && a.gameObject.activeInHierarchy)
                onGrid.Add(a);
        if (onGrid.Count != positions.Count)
            throw new InvariantBroken($"{onGrid.Count} units stand on the grid but the formation holds {positions.Count}: {LevelControl.ToText(lc.currentTeam)}");
        foreach (var a in onGrid)
        {
            var cell = grid.IndexOf(a.grid);
            if (!HasEntry(positions, cell, a))
                throw new InvariantBroken($"the {a.animalType} {a.evolution} on cell {cell} has no formation entry: {LevelControl.ToText(lc.currentTeam)}");
        }
    }

    /// <summary>
    /// Every live unit of the world's active objects, in scene order. The walk is made again only once an
    /// object was switched, moved, made or destroyed or a component came or went; between gestures
    /// nothing of the sort happens for many frames.
    /// </summary>
    private List<Ally> UnitsInWorld()
    {
        var scenes = _world.scenes;
        var stamp = (_world.hierarchyVersion, _world.activityVersion, _world.structureVersion, scenes.activeScene,
            scenes.activeScene.rootObjects.Count, scenes.keptScene.rootObjects.Count);
        if (_unitsStamp == stamp)
            return _units;
        _unitsStamp = stamp;
        _units.Clear();
        foreach (var r in scenes.activeScene.rootObjects)
            CollectOnGrid(r, _units);
        foreach (var r in scenes.keptScene.rootObjects)
            CollectOnGrid(r, _units);
        return _units;
    }

    // The world's walk for units (FindObjectsOfType's: active objects, live components, scene order),
    // with the test for this one type written out: the engine's shared generic type test was most of it.
    private static void CollectOnGrid(GameObject root, List<Ally> into)
    {
        if (root.activeInHierarchy)
            CollectBelow(root, into);
    }

    private static void CollectBelow(GameObject go, List<Ally> into)
    {
        var components = go.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Ally a && !a.IsDestroyed)
                into.Add(a);
        var children = go.transform.childList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelfField && !child.IsDestroyed)
                CollectBelow(child, into);
        }
    }

    private static bool HasEntry(List<team_position> positions, int cell, Ally a)
    {
        foreach (var p in positions)
            if (p.index_pos == cell && p.type == a.animalType && p.evolution == a.evolution)
                return true;
        return false;
    }

    private static void CheckCrowd()
    {
        if (PlayerMovement.instance is not { child: { } members } crowd || !EngineObject.Alive(crowd) || crowd.finished)
            return;
        if (crowd.count > PlayerMovement.MaxCrowd)
            throw new InvariantBroken($"the crowd counts {crowd.count}, more than {PlayerMovement.MaxCrowd}");
        // The count is the container's children (and those still being made): each must be a running member.
        foreach (var m in members.children)
            if (m.GetComponent<Ally>() is not { } a || !EngineObject.Alive(a) || a.dead || !m.gameObject.activeSelf)
                throw new InvariantBroken($"the crowd counts {crowd.count}, but its container holds {m.gameObject.name}, which is no running member");
    }
}
