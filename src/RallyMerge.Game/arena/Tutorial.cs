using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Arena;

/// <summary>
/// The lessons of the first two levels. Level 1: after the run, an arrow shows how to merge two equal
/// animals. Level 2: the shop is dimmed down to the human purchase with a pointer on it, then an arrow
/// shows how to move a unit. While a lesson is open the start button stays hidden.
/// </summary>
public class Tutorial : Behaviour
{
    public GameObject? btn_buy_human, btn_not_huy_human, btn_buy_animal, btn_not_buy_animal;
    public GameObject? fade_button;
    public GameObject? arrow_merge;
    public GameObject? arrow_move_animal;
    public int level;
    public float timer;
    public bool merge_finished;
    public bool move_finish;
    public bool in_tutorial;

    /// <summary>Seconds after the run before the level-1 merge arrow; game seconds before a purchase's arrow.</summary>
    public const float MergeArrowDelay = 2f, ArrowAfterPurchase = 0.5f;

    public void SetBtns(GameObject? btn_buy_human, GameObject? btn_not_huy_human, GameObject? btn_buy_animal, GameObject? btn_not_buy_animal)
    {
        this.btn_buy_human = btn_buy_human;
        this.btn_not_huy_human = btn_not_huy_human;
        this.btn_buy_animal = btn_buy_animal;
        this.btn_not_buy_animal = btn_not_buy_animal;
    }

    public void LoadLevel(int level_index)
    {
        arrow_merge?.SetActive(false);
        level = level_index + 1;
    }

    protected override void Update()
    {
        if (PlayerMovement.instance is { finished: false })
            return;
        if (!merge_finished && level == 1)
        {
            timer += Time.deltaTime;
            if (timer >= MergeArrowDelay && Allies >= 2 && UIController.instace is { animal_level: 1 })
            {
                arrow_merge?.SetActive(true);
                merge_finished = true;
            }
        }
        else if (!move_finish && level == 2)
        {
            move_finish = true;
            fade_button?.SetActive(true);
            ShopPanel?.SetActive(true);
            // A player who never merged on level 1 comes here with the whole shop row hidden by the
            // level load; the one button of the lesson must still be there to press.
            if (LevelControl.instance?.start_ui is { activeSelf: false } row && btn_buy_human is not null && btn_buy_human.transform.IsChildOf(row.transform))
                row.SetActive(true);
            btn_buy_human?.SetActive(true);
            Pointer?.SetActive(true);
            btn_not_huy_human?.SetActive(false);
            btn_buy_animal?.SetActive(false);
            btn_not_buy_animal?.SetActive(false);
        }
        CloseImpossibleLessons();
    }

    /// <summary>
    /// A lesson that can no longer be done must not hold the fight back for good: the crowd may fill
    /// the grid, leaving no cell to buy into or move to, and a merge needs two equal units.
    /// </summary>
    private void CloseImpossibleLessons()
    {
        if (LevelControl.instance is not { } lc)
            return;
        if ((Showing(fade_button) || Showing(arrow_move_animal)) && lc.BattleFreeCellCount() == 0)
        {
            EndHighlight();
            arrow_move_animal?.SetActive(false);
            in_tutorial = false;
            // The lesson put the archer button up; on a full grid the shop's own rule hides it again.
            lc.UpdateButtonBuy();
        }
        if (Showing(arrow_merge) && TutorialArrow.MergePair(lc).from < 0)
        {
            arrow_merge?.SetActive(false);
            in_tutorial = false;
        }
    }

    public void OnClickBuyAnimal()
    {
        EndHighlight();
        StartCoroutine(IEShowMergeArrow());
    }

    public void OnClickBuyHuman()
    {
        EndHighlight();
        StartCoroutine(IEShowMoveArrow());
        if (level == 2 && UIController.instace is { human_spawn_count: 1 })
            arrow_move_animal?.SetActive(true);
    }

    public void OnMerge()
    {
        in_tutorial = false;
        arrow_merge?.SetActive(false);
        if (level == 1)
        {
            ShopPanel?.SetActive(true);
            btn_not_buy_animal?.SetActive(false);
            btn_not_huy_human?.SetActive(false);
        }
    }

    public void OnMoveAlly()
    {
        in_tutorial = false;
        arrow_move_animal?.SetActive(false);
        if (level == 2)
            ShopPanel?.SetActive(true);
    }

    /// <summary>False while an arrow or the overlay shows, or a lesson a purchase opened is still open.</summary>
    public bool CompleteTutorial()
    {
        if (Showing(arrow_merge) || Showing(arrow_move_animal) || Showing(fade_button))
            return false;
        return !in_tutorial;
    }

    private IEnumerator IEShowMergeArrow()
    {
        in_tutorial = LevelUnlock == 1 && AnimalLevel == 1 && Allies < 4;
        yield return new WaitForSeconds(ArrowAfterPurchase);
        if (LevelUnlock == 1 && AnimalLevel == 1 && Allies == 3)
            arrow_merge?.SetActive(true);
    }

    private IEnumerator IEShowMoveArrow()
    {
        in_tutorial = LevelUnlock == 0 && Allies < 3;
        yield return new WaitForSeconds(ArrowAfterPurchase);
        if (LevelUnlock == 0 && Allies == 2)
            arrow_move_animal?.SetActive(true);
    }

    private void EndHighlight()
    {
        fade_button?.SetActive(false);
        Pointer?.SetActive(false);
    }

    private GameObject? ShopPanel => btn_buy_animal?.transform.parent?.gameObject;

    /// <summary>The hand on the human purchase: that button's last child.</summary>
    private GameObject? Pointer => btn_buy_human is { } b && b.transform.childCount > 0 ? b.transform.GetChild(b.transform.childCount - 1).gameObject : null;

    private static bool Showing(GameObject? go) => go is not null && Alive(go) && go.activeInHierarchy;

    private static int Allies => LevelControl.instance?.allies.Count ?? 0;

    private static int LevelUnlock => UIController.instace?.level_unlock ?? 0;

    private static int AnimalLevel => UIController.instace?.animal_level ?? 1;
}
