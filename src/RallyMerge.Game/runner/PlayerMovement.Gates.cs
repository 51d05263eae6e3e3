using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

// Gates and zones the crowd root runs through.
public partial class PlayerMovement
{
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case "start_slide":
                sliding = true;
                SetPace(jump_speed, fx: true);
                Sounds.Shot(static s => s.slide);
                break;
            case "end_slide":
                sliding = false;
                SetPace(1f, fx: false);
                break;
            case "trigger_jump_up":
                jumping = true;
                SetPace(jump_speed, fx: true);
                Sounds.Shot(static s => s.jump);
                break;
            case "trigger_end_jump":
                jumping = false;
                SetPace(1f, fx: false);
                break;
            case "trigger_jump_down":
                jumping = true;
                SetPace(jump_speed, fx: true);
                Sounds.Shot(static s => s.jump_down);
                break;
            case "calculate":
                Calculate(other);
                break;
            case "enemy_couple":
                EnemyGate(other);
                break;
        }
    }

    private void SetPace(float scale, bool fx)
    {
        if (t is not null)
            t.timeScale = scale;
        fly_fx?.SetActive(fx);
        var walking = SoundControl.instance?.walking_source;
        if (fx)
            walking?.Stop();
        else if (start_path && !finished)
            walking?.Play();
    }

    private void Calculate(Collider gate)
    {
        var go = gate.gameObject;
        // Both gates of a pair close together, whatever the label holds.
        if (go.transform.parent is { } pair && pair.gameObject.name.Contains("couple", StringComparison.Ordinal))
        {
            foreach (var c in pair.gameObject.GetComponentsInChildren<Collider>())
                c.enabled = false;
        }
        else
            gate.enabled = false;

        var label = go.GetComponentInChildren<Text>(includeInactive: true)?.text;
        if (!GateLabel.TryParse(label, out var op, out var v))
            return;
        var n = count;
        var target = GateLabel.Apply(op, n, v, MaxCrowd);
        OperatorNumberChildren(target, go.transform);
        if (op is '+' or 'x')
            Sounds.Shot(static s => s.join_running);
        else
            Sounds.Shot(static s => s.minus_calculate);
    }

    private void EnemyGate(Collider gate)
    {
        gate.enabled = false;
        var t0 = gate.transform;
        for (var i = 0; i < t0.childCount; i++)
        {
            var enemy = t0.GetChild(i);
            if (!enemy.gameObject.activeInHierarchy || child is null || child.childCount == 0)
                continue;
            var member = child.GetChild(0);
            if (member.GetComponent<Ally>() is { } ally)
            {
                // It fights here on the track: bar, particles and decorations come now.
                ally.BuildArenaKit();
                ally.goto_battle = true;
                ally.attack_running = true;
            }
            member.SetParent(null, worldPositionStays: true);
            member.TweenMove(enemy.position + new Vector3(0f, 0f, 1f), 0.5f);
            RemovedAChild();
        }
    }

    /// <summary>
    /// Brings the member count to <paramref name="newNumber"/> (never above <see cref="MaxCrowd"/>). New
    /// members get their spots at once; they are made <see cref="MembersPerFrame"/> a frame, so a
    /// large gate fills the crowd over a few frames instead of freezing one.
    /// </summary>
    private void OperatorNumberChildren(int newNumber, Transform attacker)
    {
        if (child is null)
            return;
        var n = count;
        var target = Math.Clamp(newNumber, 0, MaxCrowd);
        if (n == 0 || target == n)
            return;
        if (target < n)
        {
            StartCoroutine(IEDestroyChild(target, attacker));
            return;
        }
        var placer = new CrowdPlacement(child, spacing, min_x, max_x, World.random);
        foreach (var spot in _planned)
            placer.Add(spot);
        var from = child.GetChild(0).localPosition;
        for (var k = n; k < target; k++)
        {
            var spot = placer.TryPlace(out var c) ? c : from;
            placer.Add(spot);
            _planned.Enqueue(spot);
        }
        MakePlanned();
        if (_planned.Count > 0 && _making is not { IsRunning: true })
            _making = StartCoroutine(IEMakePlanned());
    }

    /// <summary>New members made in one frame: a few milliseconds of copying.</summary>
    public const int MembersPerFrame = 24;

    // Spots of members a gate has granted and not yet made; they count as members already.
    private readonly Queue<Vector3> _planned = new();
    private Routine? _making;

    /// <summary>Members granted by a gate and still being made.</summary>
    public int planned => _planned.Count;

    private IEnumerator IEMakePlanned()
    {
        while (_planned.Count > 0)
        {
            yield return null;
            MakePlanned();
        }
        _making = null;
    }

    private void MakePlanned()
    {
        for (var made = 0; made < MembersPerFrame && _planned.Count > 0; made++)
        {
            // The template is whoever leads the crowd now; an emptied crowd gets no more.
            if (child is null || child.childCount == 0)
            {
                _planned.Clear();
                return;
            }
            var template = child.GetChild(0).gameObject;
            var clone = World.Instantiate(template, child);
            clone.transform.localPosition = template.transform.localPosition;
            if (clone.GetComponent<Ally>() is { } ally)
                ally.JoinRunning(this);
            clone.transform.localPosition = _planned.Dequeue();
        }
    }

    private IEnumerator IEDestroyChild(int newNumber, Transform attacker)
    {
        if (child is null || child.childCount == 0)
            yield break;
        Log.Error("Before remove: " + count);
        var from = attacker.position;
        // Members a gate granted but not yet made go first: they stand nowhere yet.
        while (_planned.Count > 0 && count > newNumber)
            DropLastPlanned();
        while (child.childCount > newNumber)
        {
            Transform? nearest = null;
            var best = float.PositiveInfinity;
            for (var i = 0; i < child.childCount; i++)
            {
                var m = child.GetChild(i);
                var d = Vector3.DistanceSquared(m.position, from);
                if (d < best)
                {
                    best = d;
                    nearest = m;
                }
            }
            if (nearest?.GetComponent<Ally>() is { } ally)
                ally.UnGroundingRunning();
            else if (nearest is not null)
            {
                // Not a unit: it cannot fall, but it must leave the crowd all the same.
                nearest.SetParent(null, worldPositionStays: true);
                World.Destroy(nearest.gameObject);
                RemovedAChild();
            }
            else
                break;
        }
        Log.Error("After remove: " + count);
        yield return null;
    }
}
