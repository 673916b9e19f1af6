/*
 * Runs two test worlds side by side on one thread and checks that crowd, game instance, class-wide
 * events and random numbers stay with their own host. A small reader component in each world
 * records what the class-wide names give during that world's frames, and the tests compare it with
 * what each host holds when asked directly. The last test uses the same names where no host is
 * running and expects an error that names the member.
 */
using Tallowind.Framework;
using Tallowind.Platform;
using Tallowind.Platform.Services;

namespace PeepRush.Game.Tests.Hosting;

/// <summary>The state of a running game belongs to its host: two hosts on one thread share nothing.</summary>
public sealed class TwoHostsTests : IDisposable
{
    private readonly TestWorld a = new();
    private readonly TestWorld b = new();

    public void Dispose()
    {
        b.Dispose();
        a.Dispose();
    }

    /// <summary>Reads the class-wide names from inside its host's frame, as the game's components do.</summary>
    private sealed class ClassWideReader : SceneComponent
    {
        /// <summary>
        /// Starts at -1, which no crowd count can be, so a reader whose frame never ran is not
        /// mistaken for an empty crowd.
        /// </summary>
        public int seenPeeps = -1;
        public GameInstance? seenInstance;
        public int doorsHeard;
        /// <summary>
        /// Kept in a field so that OnDisable takes off the very delegate that OnEnable attached.
        /// </summary>
        private readonly Action heard;

        public ClassWideReader() => heard = () => doorsHeard++;

        protected override void OnEnable() => DoorZone.OnAnyPeepReachZone += heard;

        protected override void OnDisable() => DoorZone.OnAnyPeepReachZone -= heard;

        protected override void OnFrame()
        {
            seenPeeps = CrowdPeep.NumPeeps;
            seenInstance = GameInstance.Instance;
        }
    }

    /// <summary>
    /// Gives a world a game instance, a reader, a door and the given number of peeps. The worlds
    /// differ only in that number, 3 against 2, so a shared crowd would show up as a wrong count.
    /// </summary>
    private static (GameInstance, ClassWideReader, DoorZone) Game(TestWorld world, int peeps)
    {
        var instance = world.Create("Game").AddComponent<GameInstance>();
        var reader = world.Create("Reader").AddComponent<ClassWideReader>();
        var door = world.Create("Door").AddComponent<DoorZone>();
        for (int i = 0; i < peeps; i++) world.Create("Peep " + i).AddComponent<CrowdPeep>();
        return (instance, reader, door);
    }

    [Fact]
    public void Crowds_game_instances_and_class_wide_events_of_two_hosts_on_one_thread_are_their_own()
    {
        (GameInstance instanceA, ClassWideReader readerA, DoorZone doorA) = Game(a, peeps: 3);
        (GameInstance instanceB, ClassWideReader readerB, _) = Game(b, peeps: 2);
        a.Frame(2);
        b.Frame(2);

        Assert.Equal(3, PeepCrowd.Of(a.Host).NumPeeps);
        Assert.Equal(2, PeepCrowd.Of(b.Host).NumPeeps);
        Assert.Equal((3, 2), (readerA.seenPeeps, readerB.seenPeeps));
        // Neither game instance took the other for an earlier one and went.
        Assert.True(instanceA.Exists() && instanceB.Exists());
        Assert.Same(instanceA, readerA.seenInstance);
        Assert.Same(instanceB, readerB.seenInstance);

        // Sent straight to world A's door; only A's reader may hear it, although B's reader is
        // attached to the same class-wide name.
        doorA.PeepInZone(PeepCrowd.Of(a.Host).Peeps[0]);
        Assert.Equal((1, 0), (readerA.doorsHeard, readerB.doorsHeard));
        Assert.Equal(1, HostEvents.Of<DoorZone>(b.Host).HandlerCount);

        PeepCrowd.Of(b.Host).ClearAllPeeps();
        a.Frame();
        b.Frame();
        Assert.Equal(3, PeepCrowd.Of(a.Host).Peeps.Count);
        Assert.Empty(PeepCrowd.Of(b.Host).Peeps);
    }

    [Fact]
    public void Each_host_draws_from_its_own_generator_so_one_host_does_not_shift_the_others_numbers()
    {
        // Enters the host for the length of the draws, because SharedRandom uses the generator of
        // the host that is running.
        float[] Draws(Host host, int n)
        {
            using Host.RunningScope scope = host.Enter();
            var values = new float[n];
            for (int i = 0; i < n; i++) values[i] = SharedRandom.Value;
            return values;
        }
        using (a.Host.Enter()) SharedRandom.Seed(9);
        using (b.Host.Enter()) SharedRandom.Seed(9);

        float[] first = Draws(a.Host, 3);
        // Five draws from B between A's two groups of three: with one shared generator they would
        // shift A's second group.
        Draws(b.Host, 5);
        float[] rest = Draws(a.Host, 3);
        float[] fromB = Draws(b.Host, 1);

        using (b.Host.Enter()) SharedRandom.Seed(9);
        // B, seeded with 9 again, gives the six numbers in one go, which must equal A's three and
        // three.
        Assert.Equal([.. first, .. rest], Draws(b.Host, 6));
        // After its five draws, B's next number was the sixth of the sequence, so it differs from
        // A's first and shows that B's generator did move on.
        Assert.NotEqual(first[0], fromB[0]);
    }

    [Fact]
    public void A_class_wide_name_with_no_running_host_or_from_another_thread_is_a_clear_error()
    {
        // A thread of its own: a pool thread may still hold the running host of another test.
        Exception? elsewhere = null;
        var thread = new Thread(() => elsewhere = Record.Exception(() => CrowdPeep.NumPeeps));
        thread.Start();
        thread.Join();

        // Both hosts go before the second attempt, so this thread has no running host left. The
        // test class's own Dispose runs afterwards and disposes them a second time.
        b.Dispose();
        a.Dispose();
        Exception afterwards = Record.Exception(() => BonusWall.OnAnyTrigger += _ => { })!;

        foreach (Exception? e in new[] { elsewhere, afterwards })
        {
            Assert.IsType<InvalidOperationException>(e);
            Assert.Contains("running host", e!.Message, StringComparison.Ordinal);
        }
        Assert.Contains("CrowdPeep.NumPeeps", elsewhere!.Message, StringComparison.Ordinal);
        Assert.Contains("BonusWall.OnAnyTrigger", afterwards.Message, StringComparison.Ordinal);
    }
}
