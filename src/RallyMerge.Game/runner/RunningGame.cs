using RallyMerge.Engine.Core;
using RallyMerge.Engine.Services;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

/// <summary>
/// Builds the runner level of the current level when the home scene starts, and sets up the runner
/// camera. The templates are track descriptions; only the chosen one is built.
/// </summary>
public class RunningGame : Behaviour
{
    public static RunningGame? instance;

    public CameraFollow? camera_follow;
    public List<RunnerTrack> levels = [];

    /// <summary>Turns a track description into scene objects under a parent (the content's track builder).</summary>
    public Func<RunnerTrack, Transform, GameObject?>? build;

    /// <summary>The runner level built for this scene, if any.</summary>
    public GameObject? level { get; private set; }

    public int level_index { get; private set; } = -1;

    /// <summary>A track to build on every level instead of the level's own choice (designers trying a track); kept out of range it is clamped.</summary>
    public static int? track_override;

    static RunningGame()
    {
        StaticReset.PerScene(() => instance = null);
        StaticReset.PerWorld(() => track_override = null);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void Start() => LoadLevel();

    private void LoadLevel()
    {
        if (levels.Count == 0 || build is null)
        {
            Log.Error("RunningGame: no runner level to build");
            return;
        }
        var u = UIController.instace?.level_unlock ?? 0;
        level_index = track_override is { } forced ? Math.Clamp(forced, 0, levels.Count - 1) : TemplateIndex(u, levels.Count, World.random);
        level = build(levels[level_index], transform);
        if (level is not null)
        {
            level.transform.localPosition = System.Numerics.Vector3.Zero;
            level.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        camera_follow?.Setup();
    }

    /// <summary>
    /// The template for the level reached <paramref name="u"/> among <paramref name="n"/>: the first two
    /// levels always use templates 0 and 1, then a window that moves up the list, then the whole list
    /// but the first. With fewer templates than the window needs the draw is clamped into the list.
    /// </summary>
    public static int TemplateIndex(int u, int n, GameRandom random)
    {
        if (n <= 1 || u <= 0)
            return 0;
        if (u == 1)
            return 1;
        var l = u + 1;
        var (a, b) = l switch
        {
            <= 4 => (1, 3),
            <= 9 => (3, 7),
            <= 14 => (6, 11),
            <= 24 => (8, n - 1),
            _ => (1, n - 1),
        };
        var i = b >= a ? random.Range(a, b + 1) : a;
        return Math.Clamp(i, 0, n - 1);
    }
}
