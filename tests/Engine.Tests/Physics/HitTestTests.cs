/*
 * Tests two mappings between points and the scene: which box colliders lie under a world point,
 * and how Camera converts between screen, window and world positions. The expected values follow
 * from box sizes and offsets small enough to check by hand.
 */
using System.Numerics;
using Durak.Engine.Physics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.Tests.Physics;

public sealed class HitTestTests
{
    [Fact]
    public void Ray_hits_come_nearest_first_and_honour_rotation_scale_and_inactive_objects()
    {
        var scene = new Scene();
        // Each box is 2 wide and 1 tall around its object's position, before rotation and scale.
        BoxCollider2D Box(string name, Vector3 at, float angle = 0, float scale = 1)
        {
            var obj = scene.CreateRoot(name);
            obj.LocalPosition = at;
            obj.LocalEulerAngles = new Vector3(0, 0, angle);
            obj.LocalScale = new Vector3(scale, scale, 1);
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 1);
            return box;
        }

        var far = Box("far", new Vector3(0, 0, 5));
        var near = Box("near", new Vector3(0.5f, 0, -3));
        var turned = Box("turned", new Vector3(0, 0, 0), angle: 90);
        var hidden = Box("hidden", new Vector3(0, 0, -9));
        hidden.Object.SetActive(false);

        // The point lies within all four boxes. Near, at z -3, is hit although the given point has
        // z 0, and hidden, at -9, would come first if inactive objects counted.
        var hits = Physics2D.GetRayIntersectionAll(scene, new Vector3(0.2f, 0.1f, 0));
        Assert.Equal(["near", "turned", "far"], hits.Select(h => h.Object.Name));
        Assert.Equal("near", Physics2D.GetRayIntersection(scene, new Vector3(0.2f, 0.1f, 0))?.Object.Name);

        // The turned box is 1 wide and 2 tall; the others 2 wide and 1 tall.
        Assert.Equal(["turned"], Physics2D.OverlapPointAll(scene, new Vector2(0, 0.9f)).Select(h => h.Object.Name));
        // Tripled, the near box is 6 wide around x 0.5 and reaches from -2.5 to 3.5, so 2.9 now
        // falls inside.
        near.Object.LocalScale = new Vector3(3, 3, 1);
        Assert.Same(near, Physics2D.OverlapPoint(scene, new Vector2(2.9f, 0)));
        Assert.Null(Physics2D.OverlapPoint(scene, new Vector2(10, 10)));
        Assert.Same(far, Physics2D.OverlapPointAll(scene, new Vector2(-0.9f, -0.4f))[^1].Collider);
    }

    [Fact]
    public void Camera_maps_design_screen_points_to_world_units_and_back()
    {
        var scene = new Scene();
        var cameraObject = scene.CreateRoot("camera");
        cameraObject.LocalPosition = new Vector3(1, 2, -10);
        var camera = cameraObject.AddComponent<Camera>();
        Assert.Equal(new Vector2(1, 2), camera.ScreenToWorldPoint(new Vector2(960, 540)));
        // One unit is 100 design pixels and y grows upwards: 100 left of the centre gives 1 - 1 =
        // 0, and 540 above it gives 2 + 5.4 = 7.4.
        Assert.Equal(new Vector2(0, 7.4f), camera.ScreenToWorldPoint(new Vector2(860, 1080)));
        var back = camera.WorldToScreenPoint(new Vector3(0, 7.4f, 3));
        // The z that comes back is the point's own 3, not its distance of 13 from the camera.
        Assert.Equal(new Vector3(860, 1080, 3), back);
        // A 1280×720 window shows the design screen at two thirds; its top-left pixel is the screen's top-left corner.
        Assert.Equal(new Vector2(-8.6f, 7.4f), camera.WindowToWorldPoint(Vector2.Zero, new Vector2(1280, 720)));
        // A wider window adds bars at the sides: its pixel 160 is the design screen's left edge.
        Assert.Equal(new Vector2(-8.6f, 7.4f), camera.WindowToWorldPoint(new Vector2(160, 0), new Vector2(1600, 720)));
    }
}
