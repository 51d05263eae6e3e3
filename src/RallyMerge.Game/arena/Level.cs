using System.Numerics;
using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Arena;

/// <summary>
/// The enemy half of the arena: its slots, the map decorating it, and the placing of a level's
/// enemies slot by slot in roster order.
/// </summary>
public class Level : Behaviour
{
    public List<Transform> slots = [];
    public Queue<Transform> queues = new();
    public Transform? enemy_pool;
    public Transform? map_parent;
    public List<GameObject> maps = [];

    /// <summary>The map placed by the last <see cref="Reload"/>.</summary>
    public GameObject? current_map { get; private set; }

    /// <summary>Index in <see cref="maps"/> of the map placed by the last <see cref="Reload"/>; −1 before.</summary>
    public int current_map_index { get; private set; } = -1;

    protected override void Awake()
    {
        foreach (var slot in slots)
            if (slot.childCount > 0)
                slot.GetChild(0).gameObject.SetActive(false);
    }

    public void Reload(int map_index)
    {
        queues = new Queue<Transform>(slots);
        var pool = new GameObject("enemy_pool", transform);
        pool.transform.localPosition = Vector3.Zero;
        pool.transform.localEulerAngles = Vector3.Zero;
        pool.transform.localScale = Vector3.One;
        enemy_pool = pool.transform;

        if (maps.Count == 0)
        {
            Log.Error("arena has no map templates");
            return;
        }
        current_map_index = maps.Count > map_index && map_index >= 0 ? map_index : World.random.Range(0, maps.Count);
        var template = maps[current_map_index];
        current_map = World.Instantiate(template, map_parent ?? transform);
        current_map.transform.localScale = Vector3.One;
        current_map.transform.localPosition = Vector3.Zero;
        current_map.transform.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Places one enemy on the next free slot; null (with a log line) when the slots ran out.</summary>
    public GameObject? Spawn(GameObject animal)
    {
        if (queues.Count == 0)
        {
            Log.Error($"no free enemy slot for {animal.name}: the level lists more enemies than the arena has slots");
            return null;
        }
        var column = (slots.Count - queues.Count) % 5;
        var enemy = World.Instantiate(animal, enemy_pool ?? transform);
        enemy.transform.position = queues.Dequeue().position;
        // Slots fill from the middle out, so columns 1 and 2 stand between the others: their money
        // labels float higher and side-by-side enemies do not cover each other's amounts.
        if (column is 1 or 2)
            enemy.GetComponent<Combat.Enemy>()?.LiftMoneyLabels(Combat.Enemy.MoneyLabelLift);
        return enemy;
    }

    /// <summary>Opens the gift popup; bound to the arena's gift.</summary>
    public void OnClickGift()
    {
        if (Progression.UIController.instace?.GiftPopup is not { } gift || !Alive(gift))
        {
            Log.Error("Level: no gift popup to open");
            return;
        }
        gift.Show(null);
    }

    /// <summary>Map index of a zero-based level: three levels per map, eleven maps.</summary>
    public static int MapIndexFor(int level) => Math.Clamp(level / 3, 0, 10);
}
