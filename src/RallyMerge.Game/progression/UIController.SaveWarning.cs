using RallyMerge.Engine.Core;

namespace RallyMerge.Game.Progression;

// A profile that cannot be written loses everything played since; the player is told once per launch.
public partial class UIController
{
    public const string CannotSave = "Progress cannot be saved to ";

    // Per launch: the store keeps retrying in the background, a toast at every failure would nag.
    private static bool s_toldCannotSave;

    private double _nextSaveCheck;

    private void CheckSaving()
    {
        var now = Time.unscaledTimeAsDouble;
        if (s_toldCannotSave || now < _nextSaveCheck)
            return;
        _nextSaveCheck = now + 1.0;
        if (prefs.saveFailure is not { } failure)
            return;
        s_toldCannotSave = true;
        Log.Error("Profile: " + failure);
        Toast(CannotSave + failure, false);
    }
}
