/*
 * Checks which colliders a trigger volume reports, how often, and how soon after they overlap it.
 * Most tests put a recording behaviour on a trigger's object, place or move boxes through their
 * transforms, advance a headless runner, and then read what was recorded. Entries are found while
 * the runner advances, so a change of position has to be followed by simulated time before an
 * assertion on entries means anything. Ray tests are different: they are called directly and
 * answer at once.
 */
using System.Numerics;
using Studio.Platform.Core;
using static Studio.Platform.Physics.Tests.World;

namespace Studio.Platform.Physics.Tests;

public class TriggerTests
{
    /// <summary>Records what entered its object's trigger volume, optionally turning it solid on the first entry like a ghost cell.</summary>
    private sealed class Cell : Behaviour
    {
        public readonly List<Collider> Entered = new();
        /// <summary>
        /// Off by default, so a cell keeps its trigger and can record several entries.
        /// </summary>
        public bool TurnSolid;

        protected override void OnTriggerEntered(Collider other)
        {
            Entered.Add(other);
            // The flag is cleared inside the callback, while other entries of the same step may
            // still be waiting. The solid-cell test relies on those being dropped.
            if (TurnSolid) SceneObject.GetComponent<Collider>()!.IsTrigger = false;
        }
    }

    private sealed class Listener : Behaviour
    {
        public int Calls;
        protected override void OnTriggerEntered(Collider other) => Calls++;
    }

    [Fact]
    public void Entry_is_reported_once_to_every_component_of_the_trigger_while_the_overlap_lasts_and_again_after_it_ends()
    {
        using var runner = new HeadlessRunner();
        var trigger = Trigger(Vector3.Zero);
        var cell = trigger.SceneObject.AddComponent<Cell>();
        // A second component of another type on the same object shows that the entry goes to both,
        // not just to the first one found.
        var second = trigger.SceneObject.AddComponent<Listener>();
        var cube = Box(new Vector3(5, 0, 0), name: "cube");
        runner.Advance(0.1f);
        Assert.Empty(cell.Entered);

        cube.Transform.Position = new Vector3(0.2f, 0, 0);
        runner.Advance(0.5f);
        Assert.Equal(new Collider[] { cube }, cell.Entered);
        Assert.Equal(1, second.Calls);

        cube.Transform.Position = new Vector3(0.1f, 0, 0); // moving inside is no new entry
        runner.Advance(0.1f);
        Assert.Single(cell.Entered);

        cube.Transform.Position = new Vector3(5, 0, 0);
        // The exit needs its own stretch of simulation. Without it the cube would go from one
        // inside position to another, which is no new entry, and the count would stay at 1.
        runner.Advance(0.1f);
        cube.Transform.Position = Vector3.Zero;
        runner.Advance(0.1f);
        Assert.Equal(2, cell.Entered.Count);
    }

    [Fact]
    public void A_cube_placed_in_a_cell_during_an_update_is_reported_within_the_games_0_05_s_check()
    {
        using var runner = new HeadlessRunner();
        var cell = Trigger(new Vector3(0, 0.5f, 0)).SceneObject.AddComponent<Cell>();
        // One step runs first, so the trigger has already been simulated empty when the cube is
        // placed.
        runner.Step();

        var template = new SceneObject("template");
        template.AddComponent<BoxCollider>();
        template.SetActive(false);
        var placed = SceneObject.Clone(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        // The template is inactive, so the clone is switched on explicitly before it can count as
        // an overlap.
        placed.SetActive(true);
        double placedAt = Time.ElapsedPrecise;

        Assert.True(runner.RunUntil(() => cell.Entered.Count > 0, 0.05f));
        // The clock is read again because the limit concerns simulated time since placing; 1e-6
        // absorbs rounding in the summed time steps.
        Assert.True(Time.ElapsedPrecise - placedAt <= 0.05 + 1e-6);
        Assert.Same(placed, cell.Entered[0].SceneObject);
    }

    [Fact]
    public void A_trigger_turned_solid_reports_nothing_more_and_rays_hit_it_as_a_solid()
    {
        using var runner = new HeadlessRunner();
        var trigger = Trigger(Vector3.Zero);
        var cell = trigger.SceneObject.AddComponent<Cell>(c => c.TurnSolid = true);
        // Two cubes arrive in the same step: only the first fills the cell.
        var first = Box(Vector3.Zero, name: "first");
        var second = Box(new Vector3(0.1f, 0, 0), name: "second");
        runner.Advance(0.1f);
        Assert.Single(cell.Entered);
        Assert.False(trigger.IsTrigger);

        // Leaving and coming back would be a fresh entry for a trigger, so a count that stays at 1
        // shows that the solid collider no longer reports.
        first.Transform.Position = new Vector3(9, 0, 0);
        second.Transform.Position = new Vector3(9, 0, 0);
        runner.Advance(0.1f);
        first.Transform.Position = Vector3.Zero;
        runner.Advance(0.1f);
        Assert.Single(cell.Entered);

        // Both cubes must be out of the ray's path, or one of them could be the hit. Nothing is
        // advanced before the cast, so the ray test has to see the new position straight away.
        first.Transform.Position = new Vector3(9, 0, 0);
        Assert.True(Physics.RayCast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 50f));
        Assert.Same(trigger, hit.Collider);
        Assert.False(hit.Collider.IsTrigger);
        // The unit box is centred on the origin, so a ray coming down from y = 5 meets its top
        // face at y = 0.5.
        RayCastTests.AssertNear(new Vector3(0, 0.5f, 0), hit.Point);
    }

    [Fact]
    public void Ray_tests_hit_trigger_volumes()
    {
        using var runner = new HeadlessRunner();
        var ghost = Trigger(new Vector3(0, 0, 3));
        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f));
        Assert.Same(ghost, hit.Collider);
    }

    [Fact]
    public void Neighbours_that_share_a_face_other_triggers_and_disabled_or_inactive_colliders_are_not_reported()
    {
        using var runner = new HeadlessRunner();
        var cell = Trigger(Vector3.Zero).SceneObject.AddComponent<Cell>();
        // Unit boxes one apart meet at x = 0.5 with no shared volume, so contact alone must not
        // count.
        Box(new Vector3(1, 0, 0), name: "beside");          // touching face to face
        Trigger(new Vector3(0.5f, 0, 0), "overlapping cell"); // another trigger
        var disabled = Box(Vector3.Zero, name: "disabled");
        disabled.Enabled = false;
        var inactive = Box(Vector3.Zero, name: "inactive");
        inactive.SceneObject.SetActive(false);
        runner.Advance(0.2f);
        Assert.Empty(cell.Entered);

        // Becoming active inside the volume counts as an entry even though nothing moved.
        inactive.SceneObject.SetActive(true);
        runner.Advance(0.1f);
        Assert.Equal("inactive", Assert.Single(cell.Entered).SceneObject.Name);
    }

    [Fact]
    public void A_falling_body_enters_a_trigger_on_its_way_down()
    {
        using var runner = new HeadlessRunner();
        var cell = Trigger(new Vector3(0, 3, 0)).SceneObject.AddComponent<Cell>();
        var body = DroppedCube(new Vector3(0, 8, 0));
        // The cube's lower face starts at y = 7.5 and the volume's top is at 3.5, so it has 4
        // units to fall within the 3 s allowed.
        Assert.True(runner.RunUntil(() => cell.Entered.Count > 0, 3f));
        Assert.Same(body.SceneObject, cell.Entered[0].SceneObject);
    }
}
