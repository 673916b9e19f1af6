/*
 * Checks when a Pickable reports a pick: on contact, filtered by a layer mask and two switches, or
 * by a direct call to Pick. Coin builds the item and returns it with a list that its onPicked
 * event fills. The tests then drop a crate on it, walk a body through it or call it directly, and
 * compare the list.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace Tallowind.Modules.Tests.Physics;

public sealed class PickableTests : IDisposable
{
    private readonly PhysicsScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A mask has one bit per layer, so layer 8 gives 1 &lt;&lt; 8 = 256.
    /// </summary>
    private const int Peeps = 1 << PhysicsScene.PeepLayer;

    /// <summary>A coin with a trigger around a solid core, both on the coin's own object.</summary>
    private (Pickable coin, List<string> picks) Coin(int mask, bool byTrigger, bool byCollision)
    {
        // Assigned inside the configure callback, which Box runs before it returns, so it is set
        // by the time onPicked is subscribed.
        Pickable coin = null!;
        s.Box("Coin", new Vector3(0, 0.5f, 3), new Vector3(2, 1, 2), trigger: true, configure: o =>
        {
            // This second collider keeps its default of being solid, so a falling crate can both
            // enter the trigger and collide with the core.
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 0.5f);
            coin = o.AddComponent<Pickable>();
            coin.pickableBy = mask;
            coin.pickableByTrigger = byTrigger;
            coin.pickableByCollision = byCollision;
        });
        var picks = new List<string>();
        coin.onPicked += (item, by) => picks.Add($"picked by {by.Name}");
        return (coin, picks);
    }

    /// <summary>A crate on the peeps' layer dropped through the coin's trigger onto its solid core.</summary>
    private void DropCrateOnto(int layer)
    {
        BoxCollider crate = s.Box("Crate", new Vector3(0, 3, 3), new Vector3(0.4f, 0.4f, 0.4f), layer: layer);
        PhysicsScene.Dynamic(crate);
        s.Frames(60);
    }

    /// <summary>
    /// The crate is on layer 8 in each case, so only the mask varies. A mask of -1 has every bit
    /// set and lets it through, while the bit of layer 10 doesn't match.
    /// </summary>
    public static TheoryData<int, bool, bool, int> Cases => new()
    {
        // mask, by trigger, by collision, picks by a crate that enters the trigger and lands on the core
        { Peeps, true, false, 1 },
        { Peeps, false, true, 1 },
        { Peeps, true, true, 2 },
        { Peeps, false, false, 0 },
        { 0, true, true, 0 },                          // the default mask: no contact ever picks
        { 1 << PhysicsScene.PropLayer, true, true, 0 },
        { -1, true, false, 1 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_contact_picks_the_item_only_on_a_layer_of_its_mask_and_by_the_ways_switched_on(int mask, bool byTrigger, bool byCollision, int expected)
    {
        (_, List<string> picks) = Coin(mask, byTrigger, byCollision);
        DropCrateOnto(PhysicsScene.PeepLayer);
        Assert.Equal(expected, picks.Count);
        Assert.All(picks, p => Assert.Equal("picked by Crate", p));
    }

    [Fact]
    public void Each_entry_picks_again_and_a_walker_staying_inside_does_not()
    {
        (_, List<string> picks) = Coin(Peeps, byTrigger: true, byCollision: false);
        BoxCollider walker = s.Box("Walker", Vector3.Zero, new Vector3(0.4f, 1, 0.4f), layer: PhysicsScene.PeepLayer);
        PhysicsScene.Kinematic(walker);

        // At x = 0.7 the walker covers 0.5 to 0.9. That clears the core, which ends at 0.25, and
        // lies within the trigger, which ends at 1.
        walker.Transform.Position = new Vector3(0.7f, 0, 0);      // beside the core, through the trigger
        s.Walk(walker.Transform, 3f);
        s.Frames(20);
        Assert.Single(picks);
        // The trigger ends at z = 4, so walking to 8 leaves it. The jump back to z = 0 lands
        // outside as well, and the second walk is a true new entry.
        s.Walk(walker.Transform, 8f);
        walker.Transform.Position = new Vector3(0.7f, 0, 0);
        s.Walk(walker.Transform, 3f);
        Assert.Equal(2, picks.Count);
    }

    [Fact]
    public void A_direct_pick_raises_the_code_event_before_the_scene_bound_one_even_with_an_empty_mask()
    {
        (Pickable coin, List<string> picks) = Coin(0, true, true);
        PickProbe probe = coin.SceneObject.AddComponent<PickProbe>();
        // Sharing the list puts both events into one sequence, which is what makes their order
        // visible.
        probe.picks = picks;
        coin.onPickedEvent.Bind(probe, nameof(PickProbe.Heard));
        SceneObject hand = s.Host.CreateObject("Hand");

        // Coin was given an empty mask, so this pick counts only because a direct call doesn't
        // consult it.
        coin.Pick(hand);

        Assert.Equal(["picked by Hand", "scene event"], picks);
    }

    [Fact]
    public void DestroySceneObject_removes_the_item_at_the_end_of_the_frame()
    {
        (Pickable coin, _) = Coin(Peeps, true, false);
        coin.DestroySceneObject();
        Assert.True(coin.SceneObject.Exists());
        s.Frames();
        Assert.False(coin.SceneObject.Exists());
    }
}

public sealed class PickProbe : SceneComponent
{
    public List<string> picks = new();

    [Bindable] public void Heard() => picks.Add("scene event");
}
