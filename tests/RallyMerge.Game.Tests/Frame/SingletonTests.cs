/*
 * Pins down two base classes through small private subclasses: how the singleton picks its
 * instance and removes latecomers, and how marked methods reach the event manager. What matters is
 * when the type is looked up, since Solo.Instance is what settles which object is the instance.
 */
using RallyMerge.Engine.Core;
using RallyMerge.Game.Frame;

namespace RallyMerge.Game.Tests.Frame;

[Collection("Statics")]
public class SingletonTests
{
    private sealed class Solo : SingletonBehivour<Solo>
    {
    }

    [Fact]
    public void A_newcomer_destroys_itself_only_after_a_lookup()
    {
        using var world = new World();
        var first = new GameObject("first");
        first.AddComponent<Solo>();
        var unlooked = new GameObject("second");
        unlooked.AddComponent<Solo>();
        world.Step(1 / 60f);
        Assert.False(unlooked.IsDestroyed); // nobody looked the type up

        // This lookup settles on the first object although two live candidates exist; from here on
        // a newcomer is the one that goes.
        Assert.Same(first.GetComponent<Solo>(), Solo.Instance);
        var third = new GameObject("third");
        third.AddComponent<Solo>();
        world.Step(1 / 60f);
        Assert.True(third.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_lookup_after_the_instance_died_finds_the_next_one()
    {
        using var world = new World();
        var a = new GameObject("a");
        a.AddComponent<Solo>();
        Assert.NotNull(Solo.Instance);
        // No step runs between the destruction and the next lookup, so a dead instance has to be
        // recognised at once.
        world.Destroy(a);
        var b = new GameObject("b");
        var sb = b.AddComponent<Solo>();
        Assert.Same(sb, Solo.Instance);
    }

    private sealed class Listener : EventBehaviour
    {
        /// <summary>
        /// One handler is private and the other public, because both kinds must be found.
        /// </summary>
        [Event(EventKey.LoadLevel)]
        private void OnLoadLevel()
        {
        }

        [Event(EventKey.Endgame)]
        public void OnEndgame()
        {
        }
    }

    [Fact]
    public void Event_methods_register_while_enabled()
    {
        using var world = new World();
        var go = new GameObject("l");
        var l = go.AddComponent<Listener>();
        Assert.Equal("OnLoadLevel", Assert.Single(EventManager.Instance.MethodsOf(EventKey.LoadLevel, l)).Name);
        Assert.Single(EventManager.Instance.MethodsOf(EventKey.Endgame, l));
        Assert.Equal(0, EventManager.Instance.OwnerCount(EventKey.AssignPlayer));
        l.enabled = false;
        Assert.Empty(EventManager.Instance.MethodsOf(EventKey.LoadLevel, l));
    }
}
