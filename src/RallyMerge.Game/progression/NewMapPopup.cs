using RallyMerge.Engine.Core;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// Announces an arena map: shows its picture and name. The HUD opens it the first time a level's map
/// is reached and records the map in the profile once it is on screen, so each is announced once.
/// </summary>
public class NewMapPopup : Popup
{
    /// <summary>The map pictures, by map index.</summary>
    public List<GameObject> maps = [];

    /// <summary>The map's name under its picture, by map index (optional).</summary>
    public Text? txt_name;
    public List<string> names = [];

    /// <summary>The map shown last.</summary>
    public static int map_index;

    /// <summary>Maps the profile can remember (one bit each).</summary>
    public const int MaxMaps = 31;

    // The first arena is where every player starts: it is never news.
    private const int FirstMapSeen = 1;

    static NewMapPopup() => StaticReset.PerWorld(() => map_index = 0);

    public override void Show(object? data)
    {
        base.Show(data);
        var index = data is int i ? i : 0;
        map_index = index;
        if (index >= 0 && index < maps.Count)
            maps[index].SetActive(true);
        else
            Log.Error($"NewMapPopup: no picture of map {index}");
        if (txt_name is not null && index >= 0 && index < names.Count)
            GiftPopup.SetBoth(txt_name, names[index]);
    }

    /// <summary>Whether the profile says map <paramref name="index"/> has been announced (the first one always has).</summary>
    public static bool Seen(IKeyValueStore prefs, int index)
    {
        if (index is < 0 or >= MaxMaps)
            return true;
        return ((prefs.GetInt(ProfileKeys.map_seen, FirstMapSeen) | FirstMapSeen) & (1 << index)) != 0;
    }

    /// <summary>Records in the profile that map <paramref name="index"/> has been announced.</summary>
    public static void MarkSeen(IKeyValueStore prefs, int index, Engine.Diagnostics.Logger log)
    {
        if (index is < 0 or >= MaxMaps)
        {
            log.Error($"NewMapPopup: map {index} cannot be remembered");
            return;
        }
        prefs.SetInt(ProfileKeys.map_seen, prefs.GetInt(ProfileKeys.map_seen, FirstMapSeen) | FirstMapSeen | (1 << index));
    }
}
