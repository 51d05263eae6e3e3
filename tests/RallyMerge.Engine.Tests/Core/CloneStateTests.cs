/*
 * Copies a Squad, whose fields cover many kinds of collection, delegate and runtime handle, and
 * compares the copy with its source. Build makes a template with four child parts and one
 * unrelated outside object and puts both into the fields, so a test can tell a remapped reference
 * (the copy's own part, found by name through Part) from a kept one (the same outside object). The
 * World does the copying, and stepping it afterwards shows which side the routines, calls and
 * tweens run for. A second class checks animators, whose clips are shared while their sets of
 * states are not.
 */
using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Animation;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;

namespace RallyMerge.Engine.Tests.Core;

/// <summary>A copy gets runtime state of its own: its own collections, and no handle of what runs for the original.</summary>
public class CloneStateTests
{
    private sealed class Squad : Behaviour
    {
        public Queue<GameObject> waiting = new();
        public Stack<Transform> trail = new();
        public HashSet<GameObject> touched = [];
        /// <summary>
        /// The comparer ignores case, so a copy rebuilt with the default comparer would fail a
        /// look-up in other casing.
        /// </summary>
        public HashSet<string> tags = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<string, GameObject> slots = [];
        public Dictionary<GameObject, int> scores = [];
        public readonly List<GameObject> fixedList = [];
        public List<GameObject[]> rows = [];
        /// <summary>
        /// Typed as plain object, so the copying has to go by the runtime type of what it holds.
        /// </summary>
        public object? boxedList;
        public IEnumerable<GameObject>? anyCollection;
        public object[] mixed = [];
        public int[] counts = [];
        public Action? onHit;
        public Routine? march;
        public DelayedCall? later;
        /// <summary>
        /// Gets the same tween as grow, but through the base type, so both declared types must be
        /// recognised as handles.
        /// </summary>
        public Tween? sway;
        public TransformTween? grow;
        public List<Tween> tweens = [];
        public Dictionary<Tween, string> tweenNames = [];
        public List<(long amount, double at)> waves = new(8);
        public List<GameObject> ranks = new(16);
        public int ticks;
        public int hits;

        public void Hit() => hits++;

        /// <summary>
        /// The count goes up only after a wait, so ticks equals the number of full half seconds the
        /// routine has lived through.
        /// </summary>
        public IEnumerator March()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.5f);
                ticks++;
            }
        }
    }

    // A squad whose collections hold parts of itself (to be remapped) and an outside object (to be kept).
    private static (GameObject template, Squad squad, GameObject outside) Build()
    {
        var outside = GameObject.CreateTemplate("outside");
        var root = GameObject.CreateTemplate("squad");
        var parts = new GameObject[4];
        for (var i = 0; i < parts.Length; i++)
            parts[i] = new GameObject($"p{i}", root.transform);
        var s = new Squad();
        foreach (var p in parts)
            s.waiting.Enqueue(p);
        s.waiting.Enqueue(outside);
        s.trail.Push(parts[0].transform);
        s.trail.Push(parts[1].transform);
        // Pushed last, so it is on top. A stack enumerates from the top, and a copy that pushed
        // the items in that order would come out reversed.
        s.trail.Push(outside.transform);
        s.touched.UnionWith([parts[2], outside]);
        s.tags.UnionWith(["Lead", "rear"]);
        s.slots["front"] = parts[0];
        s.slots["guest"] = outside;
        // Here the part is the key, not the value: the copy's dictionary must be hashed by the
        // copy's own part.
        s.scores[parts[3]] = 7;
        s.scores[outside] = 1;
        s.fixedList.Add(parts[1]);
        s.rows.Add([parts[0], outside]);
        s.boxedList = new List<GameObject> { parts[2] };
        s.anyCollection = new Queue<GameObject>([parts[3]]);
        // One array mixes a part, a string, a boxed number and a nested list, so each element
        // needs its own decision: remap, keep or copy deeper.
        s.mixed = [parts[0], "text", 3, new List<Transform> { parts[1].transform }];
        s.counts = [1, 2, 3];
        // The delegate is bound to this squad. Its target has to be switched to the copy, or
        // hitting the copy would count on the original.
        s.onHit = s.Hit;
        root.AddComponent(s);
        return (root, s, outside);
    }

    private static GameObject Part(GameObject root, int i) => root.transform.Find($"p{i}")!.gameObject;

    [Fact]
    public void Every_collection_of_a_copy_is_its_own_with_parts_remapped_and_order_kept()
    {
        using var world = new World();
        var (template, o, outside) = Build();
        var copy = world.Instantiate(template);
        var c = copy.GetComponent<Squad>()!;
        GameObject P(int i) => Part(copy, i);

        Assert.NotSame(o.waiting, c.waiting);
        Assert.Equal([P(0), P(1), P(2), P(3), outside], c.waiting);
        Assert.NotSame(o.trail, c.trail);
        Assert.Equal([outside.transform, P(1).transform, P(0).transform], c.trail); // pops in the same order
        Assert.NotSame(o.touched, c.touched);
        Assert.True(c.touched.SetEquals([P(2), outside]));
        Assert.NotSame(o.tags, c.tags);
        Assert.Contains("LEAD", c.tags); // the set keeps its comparer
        Assert.NotSame(o.slots, c.slots);
        Assert.Same(P(0), c.slots["front"]);
        Assert.Same(outside, c.slots["guest"]);
        Assert.Equal(7, c.scores[P(3)]);
        Assert.Equal(1, c.scores[outside]);
        // The template's own part must be gone as a key, which shows the entry was moved to the
        // new key and not added beside the old one.
        Assert.False(c.scores.ContainsKey(Part(template, 3)));
        Assert.NotSame(o.fixedList, c.fixedList);
        Assert.Same(P(1), c.fixedList[0]);
        Assert.NotSame(o.rows[0], c.rows[0]);
        Assert.Equal([P(0), outside], c.rows[0]);
        Assert.Equal([P(2)], Assert.IsType<List<GameObject>>(c.boxedList));
        Assert.NotSame(o.anyCollection, c.anyCollection);
        Assert.Equal([P(3)], c.anyCollection!);
        Assert.Same(P(0), c.mixed[0]);
        Assert.Equal("text", c.mixed[1]);
        Assert.Equal(3, c.mixed[2]);
        Assert.Same(P(1).transform, Assert.IsType<List<Transform>>(c.mixed[3])[0]);
        Assert.NotSame(o.counts, c.counts);
        Assert.Equal([1, 2, 3], c.counts);
        c.onHit!();
        // One call through the copied delegate: the copy has one hit and the original none.
        Assert.Equal((0, 1), (o.hits, c.hits));

        // Changing the copy's state leaves the original's alone.
        c.waiting.Dequeue();
        c.trail.Pop();
        c.slots.Clear();
        c.counts[0] = 9;
        Assert.Equal(5, o.waiting.Count);
        Assert.Equal(3, o.trail.Count);
        Assert.Equal(2, o.slots.Count);
        Assert.Equal(1, o.counts[0]);
    }

    // Lists sized ahead so a fight adds to them without allocating (labels waiting for their wave):
    // a copy gets the same room, for plain values and for remapped parts alike.
    [Fact]
    public void A_copys_lists_keep_the_room_the_original_made_for_them()
    {
        using var world = new World();
        var (template, o, _) = Build();
        // One element in a list with room for 8. A copy sized to its contents would have a smaller
        // capacity and fail below.
        o.waves.Add((5, 1.0));
        o.ranks.Add(Part(template, 2));
        var c = world.Instantiate(template).GetComponent<Squad>()!;
        Assert.NotSame(o.waves, c.waves);
        Assert.Equal([(5L, 1.0)], c.waves);
        Assert.Equal(8, c.waves.Capacity);
        Assert.Same(Part(c.gameObject, 2), Assert.Single(c.ranks));
        Assert.Equal(16, c.ranks.Capacity);
    }

    [Fact]
    public void A_copy_of_a_running_original_holds_no_handle_of_its_routines_calls_or_tweens()
    {
        using var world = new World();
        var (template, _, _) = Build();
        // The running original is itself a copy of the template, since routines and tweens need a
        // live object.
        var original = world.Instantiate(template).GetComponent<Squad>()!;
        var calls = 0;
        original.march = original.StartCoroutine(original.March());
        original.later = world.scheduler.DelayedCall(1.2f, () => calls++, unscaled: false);
        original.grow = original.transform.TweenScale(new Vector3(2f), 2f);
        original.sway = original.grow;
        original.tweens.Add(original.grow);
        original.tweenNames[original.grow] = "grow";
        // 0.6 s passes the routine's first wait of 0.5 s but not its second at 1.0 s, so there is
        // one tick. The call at 1.2 s and the tween of 2 s are both still under way when the copy
        // is made.
        world.StepSeconds(0.6f);
        Assert.Equal(1, original.ticks);

        var copy = world.Instantiate(original.gameObject).GetComponent<Squad>()!;

        Assert.Null(copy.march);
        Assert.Null(copy.later);
        Assert.Null(copy.sway);
        Assert.Null(copy.grow);
        // A list keeps its length, with null in place of the tween. A dictionary cannot have a
        // null key, so there the whole entry is dropped.
        Assert.Null(Assert.Single(copy.tweens));
        Assert.Empty(copy.tweenNames);
        Assert.Same(original.grow, Assert.Single(original.tweens));
        // Whatever the copy does with its handles, the original's routine, call and tween go on.
        copy.StopCoroutine(copy.march);
        copy.StopAllCoroutines();
        copy.later?.Kill();
        copy.sway?.Kill();
        // This brings the total to 2.1 s: ticks at about 0.5, 1.0, 1.5 and 2.0 s make four, the
        // call at 1.2 s has fired once, and the 2 s tween has finished.
        world.StepSeconds(1.5f);
        Assert.True(original.march.IsRunning);
        Assert.Equal(4, original.ticks);
        Assert.Equal(1, copy.ticks); // the copy's count was copied; nothing runs for it
        Assert.Equal(1, calls);
        Assert.True(original.grow.IsComplete);
        Assert.Equal(new Vector3(2f), original.transform.localScale);
    }
}

public class CloneSharedAssetTests
{
    [Fact]
    public void Copies_of_an_animator_share_its_clips_until_one_side_adds_a_state()
    {
        using var world = new World();
        var template = GameObject.CreateTemplate("unit");
        _ = new GameObject("body", template.transform);
        var original = template.AddComponent<Animator>();
        original.AddState(new AnimationClip("idle", 1f, loop: true));
        var first = world.Instantiate(template).GetComponent<Animator>()!;
        var second = world.Instantiate(template).GetComponent<Animator>()!;

        // Both sides add a state after the copies exist. Each addition must stay with the animator
        // that made it, and the second copy, which adds nothing, shows that neither leaks.
        first.AddState(new AnimationClip("wave", 0.5f));
        original.AddState(new AnimationClip("die", 1f));

        Assert.Equal(["idle", "wave"], first.GetLayer(0).stateNames.Order());
        Assert.Equal(["idle"], second.GetLayer(0).stateNames);
        Assert.Equal(["die", "idle"], original.GetLayer(0).stateNames.Order());
        // The clip is the same instance on both sides: only the set of states is separated, not
        // the animation data.
        Assert.Same(original.GetClip("idle"), second.GetClip("idle"));
    }
}
