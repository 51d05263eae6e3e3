using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;
using RallyMerge.Game.Combat;
using RallyMerge.Game.Progression;

namespace RallyMerge.Game.Runner;

// The crowd's size and extremes, the end of the path, and the lost run.
public partial class PlayerMovement
{
    private static readonly WaitForSeconds s_wait005 = new(0.05f);

    public void AddedANewChild()
    {
        var n = child?.childCount ?? 0;
        if (n > max_child_running)
            max_child_running = n;
        ValidateMinMax();
    }

    private void DropLastPlanned()
    {
        // A queue has no end to take from: rotate it once round, leaving the last one out.
        var keep = _planned.Count - 1;
        for (var i = 0; i < keep; i++)
            _planned.Enqueue(_planned.Dequeue());
        _planned.Dequeue();
    }

    public void RemovedAChild()
    {
        ValidateMinMax();
        if (child is { childCount: 0 } && !finished)
        {
            _planned.Clear();
            t?.Kill();
            Lose();
        }
    }

    private void ValidateMinMax()
    {
        if (child is null || child.childCount == 0)
            return;
        var first = child.GetChild(0).localPosition;
        float minX = first.X, maxX = first.X, minZ = first.Z, maxZ = first.Z;
        for (var i = 1; i < child.childCount; i++)
        {
            var p = child.GetChild(i).localPosition;
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minZ = Math.Min(minZ, p.Z);
            maxZ = Math.Max(maxZ, p.Z);
        }
        min_child_x = minX;
        max_child_x = maxX;
        tween_center?.Kill();
        // The depth midpoint belongs in z: kept in y it lifted or sank the camera with the crowd's shape.
        var to = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        tween_center = Tween.To(() => local_center, v => local_center = v, to, 1f).WithTarget(this);
    }

    /// <summary>
    /// Ends the run at once, as if the crowd had just reached the end of the path (tests and tools that
    /// start on the arena). Without <paramref name="keepCrowd"/> the members fall instead of walking on,
    /// so the arena holds only the saved army.
    /// </summary>
    public void FinishRun(bool keepCrowd = true)
    {
        if (finished || lose || t is null)
            return;
        start_path = true;
        tutorial?.SetActive(false);
        t.Kill(complete: true);
        if (keepCrowd || child is null)
            return;
        _planned.Clear();
        while (child.childCount > 0)
        {
            if (child.GetChild(0).GetComponent<Ally>() is { } a)
                a.UnGroundingRunning();
            else
                child.GetChild(0).SetParent(null, worldPositionStays: true);
        }
    }

    private void PathEnd()
    {
        onMoveComplete?.Invoke();
        StartCoroutine(IEFallSanChay());
        finished = true;
        SoundControl.instance?.walking_source?.Stop();
        Sounds.Shot(static s => s.ready);
        if (transform.parent is { } parent)
        {
            var level = parent.gameObject;
            World.scheduler.DelayedCall(5f, () =>
            {
                if (Alive(level))
                    level.SetActive(false);
            }, unscaled: true);
        }
    }

    private IEnumerator IEFallSanChay()
    {
        if (san_chay is null)
            yield break;
        if (allies is not null)
        {
            for (var i = 0; i < allies.childCount; i++)
            {
                var c = allies.GetChild(i);
                if (c.childCount > 0)
                {
                    foreach (var unit in c.children.ToArray())
                        unit.GetComponent<Ally>()?.UnGroundingRunning();
                }
                else
                    c.GetComponent<Ally>()?.UnGroundingRunning();
            }
        }
        var falls = PrepareFalls(san_chay);
        while (true)
        {
            Transform? far = null;
            var best = -1f;
            for (var i = 0; i < san_chay.childCount; i++)
            {
                var piece = san_chay.GetChild(i);
                if (!piece.gameObject.activeInHierarchy)
                    continue;
                var d = piece.localPosition.LengthSquared();
                if (d > best)
                {
                    best = d;
                    far = piece;
                }
            }
            if (far is null)
                yield break;
            far.SetParent(null, worldPositionStays: true);
            if (!falls.TryGetValue(far, out var fall) || !fall.Restart())
            {
                var sink = far;
                far.TweenMove(far.position + SinkBy, SinkSeconds).OnComplete(() =>
                {
                    if (Alive(sink))
                        sink.TweenScale(0f, ShrinkSeconds);
                });
            }
            yield return s_wait005;
        }
    }

    private static readonly Vector3 SinkBy = new(0f, -50f, 0f);
    private const float SinkSeconds = 2f, ShrinkSeconds = 1f;

    // Every piece's sink and shrink are made when the fall begins, switched off, and run again when
    // the piece's turn comes: the fall goes on into the fight, which then makes no garbage for it.
    private static Dictionary<Transform, Tween> PrepareFalls(Transform track)
    {
        var falls = new Dictionary<Transform, Tween>(track.childCount);
        for (var i = 0; i < track.childCount; i++)
        {
            var piece = track.GetChild(i);
            if (!piece.gameObject.activeInHierarchy)
                continue;
            var shrink = piece.TweenScale(0f, ShrinkSeconds);
            shrink.Kill();
            var sink = piece.TweenMove(SinkBy, SinkSeconds).Relative().OnComplete(() =>
            {
                if (Alive(piece) && !shrink.Restart())
                    piece.TweenScale(0f, ShrinkSeconds);
            });
            sink.Kill();
            falls[piece] = sink;
        }
        return falls;
    }

    private void Lose()
    {
        if (lose)
            return;
        Log.Error("Lose running");
        lose = true;
        var ui = UIController.instace;
        if (ui?.hud_canvas is { } canvas)
        {
            canvas.worldCamera = RunningGame.instance?.camera_follow?.GetComponent<Engine.Rendering.Camera>();
            canvas.raycastEnabled = true;
        }
        Sounds.Shot(static s => s.lose);
        SoundControl.instance?.walking_source?.Stop();
        ui?.RunningEndPopup?.Show(null);
    }
}
