/*
 * Casts rays through the physics queries and checks what they hit, how far away and where. Polygon
 * outlines go through Physics2D.Raycast and boxes through the Physics class, which reports its hit
 * in an out parameter. Each test builds its nodes in the current scene with their colliders, casts
 * at once without running a frame, and compares the result with distances known from the geometry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using TestSupport;

namespace Engine.Tests.Physics;

public class RaycastTests : EngineTest
{
    // A U: two arms joined at the bottom, open between x = 1 and x = 2 above y = 1.
    private static readonly Vector2[] UShape = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// The outline is given in the node's own space, so position, rotation and scale all act on it
    /// before a ray in world space can meet it.
    /// </summary>
    private static Node Hotspot(string name, Vector3 position, Quaternion rotation, Vector3 scale, Vector2[] outline)
    {
        var node = World.CurrentScene.AddRoot(new Node(name));
        node.LocalPosition = position;
        node.LocalRotation = rotation;
        node.LocalScale = scale;
        node.AddComponent(new PolygonCollider2D { Points = outline });
        return node;
    }

    /// <summary>
    /// The notch point lies within the outline's bounding box and convex hull, so a test against
    /// either of those would wrongly report a hit.
    /// </summary>
    public static TheoryData<float, float, bool> ConcaveCases => new()
    {
        { 0.5f, 2.5f, true },  // left arm
        { 2.5f, 2.5f, true },  // right arm
        { 1.5f, 0.5f, true },  // the bottom joining them
        { 1.5f, 2.0f, false }, // the notch between the arms
        { 3.5f, 1.5f, false }, // beside the outline
    };

    [Theory]
    [MemberData(nameof(ConcaveCases))]
    public void ARayHitsATiltedConcaveOutlineOnlyInsideIt(float x, float y, bool hits)
    {
        // Tilted 50° about its x axis, turned 20° about z, scaled and moved away from the origin.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50 * MathF.PI / 180);
        // The quaternion product applies its right-hand factor first, so the tilt about x comes
        // before the turn about z.
        var node = Hotspot("hotspot", new Vector3(0.3f, -0.2f, 4), rotation, new Vector3(0.25f, 0.5f, 1), UShape);
        // The local point is carried into the world by the node's own matrix, so the ray crosses
        // the outline's plane exactly there, whether or not that point is inside.
        var target = Vector3.Transform(new Vector3(x, y, 0), node.WorldMatrix);
        var origin = new Vector3(0.1f, 0.05f, 0);

        var hit = Physics2D.Raycast(origin, target - origin);

        Assert.Equal(hits, hit.Hit);
        if (!hits) return;
        Assert.Same(node.GetComponent<PolygonCollider2D>(), hit.Collider);
        Assert.True(Vector3.Distance(target, hit.Point) < 1e-4f, $"hit at {hit.Point}, expected {target}");
        Assert.Equal(Vector3.Distance(origin, target), hit.Distance, 4);
    }

    [Fact]
    public void TheNearestOutlineWinsAndSwitchedOffOrHiddenOnesAreMissed()
    {
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var far = Hotspot("far", new Vector3(0, 0, 5), Quaternion.Identity, Vector3.One, square);
        var near = Hotspot("near", new Vector3(0, 0, 3), Quaternion.Identity, Vector3.One, square);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Same(near, Physics2D.Raycast(ray).Collider!.Node);
        near.GetComponent<PolygonCollider2D>()!.Enabled = false;
        Assert.Same(far, Physics2D.Raycast(ray).Collider!.Node);
        far.SetActive(false);
        Assert.False(Physics2D.Raycast(ray).Hit);
        // Switched on again so that the two misses below come from distance and direction: the
        // outline at z = 5 is past the limit of 4, then behind a ray starting at z = 6.
        far.SetActive(true);
        Assert.False(Physics2D.Raycast(ray, maxDistance: 4).Hit);
        Assert.False(Physics2D.Raycast(new Ray(new Vector3(0, 0, 6), Vector3.UnitZ)).Hit);
    }

    [Fact]
    public void AnOutlineWithFewerThanThreePointsIsNeverHit()
    {
        Hotspot("line", new Vector3(0, 0, 2), Quaternion.Identity, Vector3.One, [new(-1, -1), new(1, 1)]);
        Hotspot("empty", new Vector3(0, 0, 3), Quaternion.Identity, Vector3.One, []);

        Assert.False(Physics2D.Raycast(Vector3.Zero, Vector3.UnitZ).Hit);
    }

    /// <summary>
    /// The box spans x ±0.5, y ±1 and z -0.5 to 2.5, so a ray from z = -5 meets it after 4.5. A
    /// null distance means a miss.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float?> BoxCases => new()
    {
        { new Vector3(0, 0, -5), Vector3.UnitZ, 4.5f },               // straight at its front face (1 wide, 2 tall, 3 deep, centred at z = 1)
        { new Vector3(0, 0.9f, -5), Vector3.UnitZ, 4.5f },            // near its top edge
        { new Vector3(0, 1.1f, -5), Vector3.UnitZ, null },            // just above it
        { new Vector3(0, 0, -5), -Vector3.UnitZ, null },              // looking away
        { new Vector3(0, 0, 1), Vector3.UnitX, 0f },                  // from inside
        { new Vector3(-5, 0, 1), Vector3.UnitX, 4.5f },     // from the side
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void BoxesAreHitOnTheirFacesAlongTheRay(Vector3 origin, Vector3 direction, float? distance)
    {
        var node = World.CurrentScene.AddRoot(new Node("box"));
        node.LocalPosition = new Vector3(0, 0, 1);
        node.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3) });

        // The name is written in full because Physics alone would resolve to this test's own
        // namespace.
        var hit = Engine.Physics.Physics.Raycast(origin, direction, out var found);

        Assert.Equal(distance != null, hit);
        if (distance is { } expected) Assert.Equal(expected, found.Distance, 4);
    }
}
