using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Arena;

public enum winstatus
{
    none = 0,
    win = 1,
    lose = 2,
}

/// <summary>
/// Runs the arena side of a level: loads the level reached (controls, progress strip, map, enemies,
/// the saved army), starts the fight, keeps the living allies and enemies and decides the win or the
/// loss the moment one side is empty.
/// </summary>
public partial class LevelControl : Behaviour
{
    public static LevelControl? instance;
    public static int levelCount;

    public GameObject? start_ui;
    public Level? levelobj;
    public LevelData? level_data;
    public AnimalLevelData? animal_level_data;
    public List<GameObject> enemy_animal_evolutions = [];
    public List<GameObject> enemy_human_evolutions = [];
    public List<GameObject> animal_evolutions = [];
    public List<GameObject> human_evolutions = [];
    public GameObject? buy_human, notbuy_human, buy_animal, notbuy_animal, buy_human2, buy_animal2;
    public GameObject? btn_start;
    public GameObject? txt_all_positio_filled;
    public Text? txt_human, txt_animal, txt_human2, txt_animal2, txt_notbuy_human, txt_notbuy_animal;
    public GameObject? i_animal4, i_animal7, i_human4, i_human7;
    public GameObject? new_map_progress;
    public Text? txt_level;
    public ParticleBurst? win_par;
    public RectTransform? rect_pre_enemy, rect_next_enemy;
    public List<GameObject> pre_enemies = [];
    public List<GameObject> next_enemies = [];
    public List<Transform> level_checks = [];
    public List<int> level_new_enemy = [.. LevelProgress.Milestones];
    public GameObject? btn_delete;
    public List<Enemy> enemies = [];
    public List<Enemy> enemies_dead = [];
    public List<Ally> allies = [];
    public List<Ally> allies_dead = [];
    public GridSelection? grid;
    public long coin;
    public winstatus winstatus;
    public current_team currentTeam = new();
    public long price_animal, price_human;
    public Tutorial? tutorial;
    public int cur_level;
    public float life_time;

    /// <summary>The colour of the current level's marker.</summary>
    public static readonly Color CurrentMarker = new(110 / 255f, 150 / 255f, 110 / 255f, 1f);

    public const string Caption = "LEVEL {0}/{1}";

    public static float bonus_price4 => Prices.bonus_price4;
    public static float bonus_price7 => Prices.bonus_price7;

    static LevelControl() => StaticReset.PerScene(() => instance = null);

    protected override void Start() => StartCoroutine(StartSequence());

    private System.Collections.IEnumerator StartSequence()
    {
        instance = this;
        levelCount = level_data?.levels.Count ?? 0;
        grid ??= World.FindObjectOfType<GridSelection>();
        yield return null;
        LoadLevel(UIController.instace?.level_unlock ?? 0);
        // The level stands: its first picture may be shown (the home scene held it back).
        gameObject.scene?.ReleasePicture();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Seconds after the start before the start button follows the tutorial, on levels 1 and 2 and after.</summary>
    public const float StartCheckEarly = 2f, StartCheckLater = 0.5f;

    public const string FollowTheHand = "Follow the hand instructions";

    protected override void Update()
    {
        life_time += Time.deltaTime;
        // Only before the fight: the battle hides the start button for good.
        if (tutorial is null || battle_started || btn_start is null)
            return;
        if (life_time > (cur_level <= 2 ? StartCheckEarly : StartCheckLater))
        {
            var complete = tutorial.CompleteTutorial();
            if (btn_start.activeSelf != complete)
                btn_start.SetActive(complete);
        }
    }

    public void AddAlly(Ally ally)
    {
        if (!allies.Contains(ally))
            allies.Add(ally);
        UIController.instace?.ValidateBtnDelete();
    }

    public void AddEnemy(Enemy enemy) => enemies.Add(enemy);
}
