namespace RallyMerge.Game.Runner;

/// <summary>
/// A runner level template as a designer writes it (one JSON file a track). Positions are in the
/// level's space: x across the lane, y up, z along the run; the arena's near edge is at z = -13, so
/// a track runs from far negative z up to there. Points are [x, y, z] (or [x, z] on the ground).
/// </summary>
public sealed class RunnerTrack
{
    public string name = "";

    /// <summary>What the track teaches or tests, for designers.</summary>
    public string idea = "";

    /// <summary>Path speed in world units per second, its time scale in jumps and slides, steering gain.</summary>
    public float speed = 8f;
    public float jump_speed = 1.2f;
    public float speed_x = 1.4f;

    /// <summary>Half width of the lane, and the least distance between members placed by a gate.</summary>
    public float max_x = 3f;
    public float spacing = 0.55f;

    /// <summary>The member the crowd starts with.</summary>
    public TrackUnit start = new();

    /// <summary>Waypoints of the crowd root; it starts on the first.</summary>
    public List<float[]> path = [];

    /// <summary>Track pieces: boxes on the layer "ground" whose tops the crowd runs on.</summary>
    public List<TrackPiece> pieces = [];

    public List<TrackGate> gates = [];
    public List<TrackGatePair> gate_pairs = [];
    public List<TrackEnemyGate> enemy_gates = [];

    /// <summary>Units standing on the track for the crowd to take in; a group stands together.</summary>
    public List<TrackPickup> pickups = [];

    /// <summary>Trigger volumes by tag: jump, slide and end-move zones.</summary>
    public List<TrackZone> zones = [];

    /// <summary>Hammers swinging across the lane, pieces that break under the crowd, items sliding across.</summary>
    public List<TrackHammer> hammers = [];
    public List<TrackDrop> drops = [];
    public List<TrackSlider> sliders = [];

    /// <summary>A switch pad and the bridge over a gap it closes.</summary>
    public List<TrackBridge> bridges = [];

    /// <summary>Belts whose surface scrolls (a look only: they carry nothing).</summary>
    public List<TrackBelt> belts = [];
}

public sealed class TrackHammer
{
    /// <summary>Where the hammer's two hinges stand, [x, z] of their middle; the arms reach across the lane.</summary>
    public float[] at = [];
    public float width = 7f;
    public float speed = 180f;
    public float rest_down = 1f;
    public float rest_up = 1f;
}

public sealed class TrackDrop
{
    /// <summary>A piece of ground that breaks when the crowd's middle runs onto it: [x, z] of its middle.</summary>
    public float[] at = [];
    public float width = 3.4f;
    public float length = 4f;
}

public sealed class TrackSlider
{
    /// <summary>Where the item starts, [x, z]; it slides delta units to the right (or left) and back at speed.</summary>
    public float[] at = [];
    public bool to_left;
    public float speed = 3f;
    public float delta = 5f;
    public float width = 1.2f;
}

public sealed class TrackBridge
{
    /// <summary>[x, z] of the switch pad, and the z of the gap's near and far edges the bridge spans.</summary>
    public float[] pad = [];
    public float x;
    public float from;
    public float to;
    public float width = 7f;
}

public sealed class TrackBelt
{
    public float[] from = [];
    public float[] to = [];
    public float width = 7f;
    public float rate = 1f;
}

public sealed class TrackUnit
{
    /// <summary>"animal" or "human".</summary>
    public string family = "animal";

    /// <summary>The tier as shown, 1 to 15.</summary>
    public int tier = 1;
}

public sealed class TrackPiece
{
    /// <summary>Ground points [x, z] of the middle of the piece's two ends.</summary>
    public float[] from = [];
    public float[] to = [];
    public float width = 7f;

    /// <summary>Height of the piece's top at both ends (a ramp when they differ).</summary>
    public float y;
    public float? y_to;

    /// <summary>
    /// "road" (the default), "slide" (a chute without ground: the crowd slides down it) or "pad" (the
    /// approach to the arena, which stays when the rest of the track falls away).
    /// </summary>
    public string look = "road";
}

public sealed class TrackGate
{
    /// <summary>The middle of the gate's foot, [x, z].</summary>
    public float[] at = [];
    public float width = 6f;
    public string label = "";
}

public sealed class TrackGatePair
{
    /// <summary>Where the pair crosses the track, and the left and right labels; the gates split the lane.</summary>
    public float z;
    public float x;
    public float width = 6.6f;
    public string left = "";
    public string right = "";
}

public sealed class TrackEnemyGate
{
    public float[] at = [];
    public float width = 6f;
    public List<TrackUnit> enemies = [];
}

public sealed class TrackPickup
{
    /// <summary>[x, z] of the unit, or of the group's middle.</summary>
    public float[] at = [];
    public TrackUnit unit = new();

    /// <summary>More than one makes a group standing in a small block.</summary>
    public int count = 1;
}

public sealed class TrackZone
{
    /// <summary>"trigger_jump", "trigger_jump_up", "trigger_jump_down", "trigger_end_jump", "start_slide", "end_slide" or "trigger_end_move".</summary>
    public string tag = "";
    public float[] at = [];
    public float[] size = [];
}
