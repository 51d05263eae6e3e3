using RallyMerge.Engine.Core;

namespace RallyMerge.Engine.Tests.Core;

/// <summary>
/// Whether an object is active in the hierarchy is kept between changes. After every switch, move,
/// copy or destruction in a random sequence, every object must answer what a walk up its parents gives,
/// and the world's search for a component type finds exactly the objects so active, kept ones included.
/// </summary>
public class ActiveInHierarchyTests
{
    private static bool Walk(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf || t.gameObject.IsDestroyed)
                return false;
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Answers_follow_switches_moves_copies_and_destruction(int seed)
    {
        using var w = new World();
        var random = new Random(seed);
        var objects = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            var parent = objects.Count > 0 && random.Next(3) > 0 ? objects[random.Next(objects.Count)].transform : null;
            objects.Add(parent is null ? new GameObject($"o{i}") : new GameObject($"o{i}", parent));
        }
        var kept = new GameObject("kept");
        w.DontDestroyOnLoad(kept);
        var keptOn = new GameObject("kept on", kept.transform);
        var keptOff = new GameObject("kept off", kept.transform);
        keptOff.SetActive(false);
        // A stale entry, which the search must empty out first.
        var found = new List<Transform> { keptOff.transform };

        for (var op = 0; op < 300; op++)
        {
            // Ask first, so stale answers would be kept if a change forgot to say so.
            foreach (var o in objects)
                Assert.Equal(Walk(o), o.activeInHierarchy);
            w.FindObjectsOfType(found);
            var active = objects.Append(kept).Append(keptOn).Append(keptOff).Where(o => !o.IsDestroyed && Walk(o)).Select(o => o.transform).ToHashSet();
            Assert.Equal(active.Count, found.Count);
            Assert.True(active.SetEquals(found));
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            if (live.Count == 0)
                break;
            var target = live[random.Next(live.Count)];
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    target.SetActive(!target.activeSelf);
                    break;
                case 2:
                    var to = live[random.Next(live.Count)].transform;
                    target.transform.SetParent(to.IsChildOf(target.transform) ? null : to, random.Next(2) == 0);
                    break;
                case 3:
                    target.transform.SetParent(null);
                    break;
                case 4:
                    var under = live[random.Next(live.Count)].transform;
                    var copy = w.Instantiate(target, under);
                    objects.Add(copy);
                    objects.AddRange(copy.GetComponentsInChildren<Transform>(includeInactive: true).Select(t => t.gameObject).Where(g => g != copy));
                    break;
                default:
                    if (random.Next(4) == 0)
                        w.DestroyImmediate(target);
                    else
                        target.SetActive(!target.activeSelf);
                    break;
            }
        }
        foreach (var o in objects)
            Assert.Equal(Walk(o), o.activeInHierarchy);
    }
}
