using RallyMerge.Engine.Core;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;

namespace RallyMerge.Game.Progression;

/// <summary>
/// The unit dictionary: hit points and damage of every tier of both families, from the stat table, with
/// the tiers not reached yet under a lock. Two pages behind tabs.
/// </summary>
public class DictionaryPopup : Popup
{
    public AnimalLevelData? AnimalLevelData;

    public GameObject? animal;
    public GameObject? human;
    public GameObject? img_active_animal;
    public GameObject? img_active_human;

    public List<Text> animal_hps = [];
    public List<Text> animal_damages = [];
    public List<Text> human_hps = [];
    public List<Text> human_damages = [];

    public List<GameObject> animal_locks = [];
    public List<GameObject> human_locks = [];

    protected override void OnEnable()
    {
        if (AnimalLevelData is null)
            Log.Error("DictionaryPopup: no stat table; the values stay as they are");
        else
        {
            FillFamily("animal", AnimalLevelData.animal_levels, animal_hps, animal_damages);
            FillFamily("human", AnimalLevelData.human_levels, human_hps, human_damages);
        }
        var ui = UIController.instace;
        // Tiers up to the best one reached are open (the levels count from 1).
        ShowLocks(animal_locks, ui?.animal_level ?? 1);
        ShowLocks(human_locks, ui?.human_level ?? 1);
    }

    public void ShowAnimal() => ShowPages(animalPage: true, humanPage: false);

    public void ShowHuman() => ShowPages(animalPage: false, humanPage: true);

    public void ShowEnemy() => ShowPages(animalPage: false, humanPage: false);

    // A marker is shown on the tab whose page is hidden.
    private void ShowPages(bool animalPage, bool humanPage)
    {
        animal?.SetActive(animalPage);
        human?.SetActive(humanPage);
        img_active_animal?.SetActive(!animalPage);
        img_active_human?.SetActive(!humanPage);
    }

    private void FillFamily(string family, List<dic_item>? rows, List<Text> hps, List<Text> damages)
    {
        var count = rows?.Count ?? 0;
        for (var i = 0; i < hps.Count; i++)
        {
            if (i >= count || rows![i] is null)
            {
                Log.Error($"DictionaryPopup: the stat table has no {family} tier {i + 1}; {hps.Count - i} rows left as they are");
                return;
            }
            SetBoth(hps[i], Utils.GetNumberAroundString(rows[i].hp));
            if (i < damages.Count)
                SetBoth(damages[i], Utils.GetNumberAroundString(rows[i].damage));
        }
    }

    // The label and the label of its first child (its shadow) show the same value.
    private static void SetBoth(Text? label, string value)
    {
        if (label is null)
            return;
        label.text = value;
        if (label.transform.childCount > 0 && label.transform.GetChild(0).gameObject.GetComponent<Text>() is { } child)
            child.text = value;
    }

    private static void ShowLocks(List<GameObject> locks, int best)
    {
        for (var i = 0; i < locks.Count; i++)
            locks[i].SetActive(i >= best);
    }
}
