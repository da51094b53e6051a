/*
 * Checks which colliders Physics.OverlapSphere and Physics.OverlapBox report around a small fixed
 * set of boxes. The queries share one result list, which the test never clears itself, so the
 * exact comparisons also show that a query replaces the earlier contents.
 */
using System.Numerics;
using Studio.Platform.Core;
using static Studio.Platform.Physics.Tests.World;

namespace Studio.Platform.Physics.Tests;

public class OverlapTests
{
    [Fact]
    public void Overlap_queries_find_what_they_cut_into_honour_the_mask_and_ignore_mere_contact()
    {
        using var runner = new HeadlessRunner();
        Box(new Vector3(0, 0, 0), name: "centre");
        Box(new Vector3(2, 0, 0), name: "right, from x = 1.5", layer: 3);
        Box(new Vector3(0, 0, 3), name: "far");
        Box(new Vector3(-3, 0, 0), name: "turned", rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var found = new List<Collider>();

        Physics.OverlapSphere(new Vector3(0.5f, 0, 0), 1f, found); // reaches x = 1.5: touches the right box only
        Assert.Equal(new[] { "centre" }, Names(found));

        // The sphere spans x from 0.4 to 1.6 and so cuts 0.1 into both boxes, which end at 0.5 and
        // start at 1.5.
        Physics.OverlapSphere(new Vector3(1f, 0, 0), 0.6f, found);
        Assert.Equal(new[] { "centre", "right, from x = 1.5" }, Names(found));
        Physics.OverlapSphere(new Vector3(1f, 0, 0), 0.6f, found, layerMask: 1 << 3);
        Assert.Equal(new[] { "right, from x = 1.5" }, Names(found));

        // The turned cube's corner reaches x = -3 + 0.707; an unturned query box ending at -2.4 meets it, one ending at -2.2 does not.
        Physics.OverlapBox(new Vector3(-2.1f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Identity, found);
        Assert.Equal(new[] { "turned" }, Names(found));
        Physics.OverlapBox(new Vector3(-1.9f, 0, 0), new Vector3(0.3f, 0.3f, 0.3f), Quaternion.Identity, found);
        Assert.Empty(found);
    }

    /// <summary>
    /// Sorting keeps the checks independent of the order of the results, while a collider reported
    /// twice would still show.
    /// </summary>
    private static string[] Names(List<Collider> found) => found.Select(c => c.SceneObject.Name).Order().ToArray();
}
