using System.Numerics;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Storage;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Arena;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;
using RallyMerge.Game.Replay;

namespace RallyMerge.Game.Tests.Replay;

/// <summary>
/// A game session run headless with a recorder on, driven like a finger: every frame goes through
/// <see cref="GameSession.Frame"/>, the path the window takes, so what is recorded is what a player's input would be.
/// </summary>
internal sealed class RecordedSession : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly string _folder = Directory.CreateTempSubdirectory("replay-test-").FullName;
    private Vector2 _at = new(Width / 2f, Height / 2f);
    private bool _down;

    public RecordedSession(SessionStart start)
    {
        session = new GameSession(start, new SessionServices { store = start.ProfileStore(), logger = new Logger(log), dataFolder = _folder });
        recorder = new ReplayRecorder(start);
        session.recorder = recorder;
        session.Open();
    }

    public readonly MemoryLogSink log = new();
    public readonly GameSession session;
    public readonly ReplayRecorder recorder;

    public Engine.Core.World world => session.world;

    /// <summary>Events recorded so far: marks where a stage of the level begins in the file.</summary>
    public int eventCount => recorder.file.events.Count;

    /// <summary>A start on the home scene with a profile of the given level and coins.</summary>
    public static SessionStart Start(int levelUnlock, long coins, int? track, int seed = 7) => new()
    {
        seed = seed,
        scene = "Home",
        track = track,
        width = Width,
        height = Height,
        profile =
        [
            new StoreItem(ProfileKeys.level_unlock, levelUnlock, null),
            new StoreItem(ProfileKeys.convert_to_long_coin, 1, null),
            new StoreItem(ProfileKeys.long_coin, 0, coins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new StoreItem(ProfileKeys.animal_level, 1, null),
            new StoreItem(ProfileKeys.human_level, 1, null),
        ],
    };

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var fault = session.Frame(new FrameInput(_at, _down, false, Width, Height));
            Assert.True(fault is null, $"frame {session.frame}: {fault}");
        }
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    public void Tap(Vector2 at)
    {
        _at = at;
        _down = true;
        Step();
        _down = false;
        Step();
    }

    /// <summary>Presses an interface button at its centre and lets go a frame later.</summary>
    public void Press(Engine.Core.GameObject? button, int settleFrames = 1)
    {
        Assert.NotNull(button);
        Assert.True(button.activeInHierarchy, $"{button.name} is not showing");
        Tap(button.GetComponent<RectTransform>()!.GetScreenQuad().center);
        Step(settleFrames);
    }

    /// <summary>Holds the pointer down at <paramref name="from"/> and slides it to <paramref name="to"/> in <paramref name="frames"/> frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int settleFrames = 1)
    {
        _at = from;
        _down = true;
        Step();
        for (var i = 1; i <= frames; i++)
        {
            _at = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        _down = false;
        Step(settleFrames);
    }

    public Vector2 Px(Vector3 p)
    {
        var s = Camera.Main(world)!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 UnitPx(Ally a) => Px(a.transform.position + a.gameObject.GetComponent<BoxCollider>()!.center);

    public Vector2 CellPx(int cell) => Px(LevelControl.instance!.grid!.grids[cell].position);

    public ReplayFile Finish() => recorder.Finish(session);

    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
