using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Combat;

/// <summary>
/// A unit of the enemy side. It fights like an ally of its family, and every hit it takes pays the
/// player coins at once, shown by a money label floating over it.
/// </summary>
public partial class Enemy : Fighter<Ally>
{
    public Text[] txt_moneys = [];
    private Queue<Text> txt_moneys_queue = new();
    private float text_show_at;

    public Enemy() => move_speed = 10f;

    /// <summary>The ally this animal strikes in contact.</summary>
    public Ally? ally_attack_to => ContactFoe;

    protected override List<Ally>? Foes => LevelControl.instance?.allies;

    protected override IReadOnlyList<Fighter>? Mates => LevelControl.instance?.enemies;

    protected override string FoeTag => "ally";

    protected override bool IsPlayerSide => false;

    /// <summary>The health bar's root: the fill's parent.</summary>
    protected override GameObject? HealthBarRoot => hp_fill?.transform.parent?.gameObject;

    public void SetData(UnitStats data)
    {
        ApplyStats(data);
        SetFill(1f);
    }

    protected override void Start() => StartCoroutine(StartUp());

    /// <summary>The behaviours of <see cref="txt_moneys"/>, for the crowd's label layout.</summary>
    internal MoneyLabel?[] money_labels { get; private set; } = [];

    private IEnumerator StartUp()
    {
        txt_moneys_queue = new Queue<Text>(txt_moneys);
        money_labels = new MoneyLabel?[txt_moneys.Length];
        for (var i = 0; i < txt_moneys.Length; i++)
            money_labels[i] = txt_moneys[i].GetComponent<MoneyLabel>();
        FillSets();
        yield return null;
        if (is_running)
            HealthBarRoot?.SetActive(false);
        else
            LevelControl.instance?.AddEnemy(this);
        if (is_layer_animator2 && anim is not null && anim.layerCount > 1)
            anim.SetLayerWeight(1, 1f);
        if (anim is not null)
            anim.speed = anim_speed;
    }

    public void StartAttack() => BeginFight();

    protected override void Update()
    {
        UpdateLabels();
        if (!start_attack || attacking || dead || animalType != animal_type.animal)
            return;
        WalkToNearestFoe();
    }
}
