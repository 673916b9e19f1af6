/*
 * Checks that MovingDestructor gives its Destructor a getVelocity computed from the distance
 * covered in the last frame, and that hiding and showing the object starts the measurement afresh.
 */
using System.Numerics;
using Tallowind.Modules;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Obstacles;

public sealed class MovingDestructorTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_destructor_reports_how_fast_its_object_moved_over_the_last_frame_and_nothing_after_being_shown_again()
    {
        SceneObject crate = world.Create("Crate");
        // Stays inactive until the destructor is assigned, so that the component first becomes
        // active with its reference in place.
        crate.SetActive(false);
        Destructor destructor = crate.AddComponent<Destructor>();
        crate.AddComponent<MovingDestructor>().destructor = destructor;
        crate.SetActive(true);
        world.Frame();
        Assert.Equal(0f, destructor.getVelocity!());

        for (int i = 0; i < 3; i++)
        {
            crate.Transform.Position += new Vector3(0.1f, 0f, 0f);   // 0.1 a frame of 1/60 s: 6 a second
            world.Frame();
        }
        Assert.Equal(6f, destructor.getVelocity!(), 3);
        world.Frame();
        Assert.Equal(0f, destructor.getVelocity!());

        crate.SetActive(false);
        // Measured from the place before hiding, this jump would read as nearly 3000 a second; it
        // must read as 0.
        crate.Transform.Position = new Vector3(50f, 0f, 0f);
        crate.SetActive(true);
        world.Frame();
        Assert.Equal(0f, destructor.getVelocity!());
    }
}
