/*
 * Checks the camera in both directions, from world points to screen pixels and from pixels back to
 * rays, and then how its view decides which renderers count as visible. Tests boot a one-room game
 * through BootCamera, with the camera at Eye looking along −Z, so a point d units ahead is Eye
 * plus (0, 0, −d). The visibility tests add cubes with AddCube, step frames, and read the
 * visibility messages that a Recorder on the cube wrote into the shared journal. Those messages
 * come from running frames, whereas projections can be read straight after boot.
 */
using System.Numerics;
using Tunnelgeist.Engine;
using Tunnelgeist.Engine.Hosting;
using Tunnelgeist.Engine.Input;
using Tunnelgeist.Engine.Mathematics;
using Tunnelgeist.Engine.Rendering;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

public sealed class CameraTests
{
    private static readonly Vector3 Eye = new(0, 1.5f, 0);
    /// <summary>
    /// Tangent of half the 60° vertical field of view: at distance d the view reaches d × 0.577
    /// above and below its axis. The expected pixels below rest on it, so it must change together
    /// with the camera's field of view.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(30f * MathF.PI / 180f);
    private readonly Journal _journal = new();

    /// <summary>A room with the main camera at eye height looking along −Z (60° vertical field of view).</summary>
    private TestDriver BootCamera(Action<Scene>? more = null, int width = 1280, int height = 720) =>
        Rooms.Boot(
            scene =>
            {
                var camera = scene.Create("camera", Eye);
                camera.Tag = "MainCamera";
                camera.Add(new Camera());
                // Runs after the camera exists, because a caller's setup may look it up, as the
                // culling mask test does.
                more?.Invoke(scene);
            },
            width: width,
            height: height);

    private static Camera CameraOf(TestDriver game) => game.Find<Camera>("camera");

    private void AddCube(Scene scene, string name, Vector3 position, int layer = 0, float size = 1f)
    {
        var cube = scene.Create(name, position);
        cube.Layer = layer;
        cube.Add(new MeshRenderer(Primitives.Box(new Vector3(size)), Material.Lit(Color.White)));
        // Sits on the same object as the renderer so that it receives the visibility messages. Its
        // label equals the object's name, which lets tests filter with Journal.Of(name).
        cube.Add(new Recorder { label = name, journal = _journal });
    }

    /// <summary>
    /// Screen y grows upwards and z carries the distance ahead. For a point 1 right and 5 ahead, x
    /// is 640 + 640 × 0.2 / (0.577 × 1.778), about 764.7; 1 up at the same distance gives y of
    /// about 484.7, the same shift, as pixels are square.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]    // straight ahead
    [InlineData(1f, 0f, 5f)]    // to the right
    [InlineData(-2f, 0f, 8f)]   // to the left
    [InlineData(0f, 1f, 5f)]    // above
    [InlineData(1f, -1f, 3f)]   // right and below
    public void APointProjectsAsAPinholeCameraSeesIt(float right, float up, float ahead)
    {
        using var game = BootCamera();
        var p = CameraOf(game).WorldToScreenPoint(Eye + new Vector3(right, up, -ahead));

        // Pixels from the bottom left: the centre plus the point's slope over the half-angle of view.
        float aspect = 1280f / 720f;
        Assert.Equal(640f + (640f * right / ahead / (Tan30 * aspect)), p.X, 2);
        Assert.Equal(360f + (360f * up / ahead / Tan30), p.Y, 2);
        Assert.Equal(ahead, p.Z, 4);
    }

    /// <summary>
    /// The camera looks along −Z, so world z of +5 lies behind it; the sign of the depth is how a
    /// caller tells the two sides apart.
    /// </summary>
    [Fact]
    public void APointBehindTheCameraHasANegativeDepth()
    {
        using var game = BootCamera();
        Assert.Equal(-5f, CameraOf(game).WorldToScreenPoint(Eye + new Vector3(0, 0, 5)).Z, 4);
    }

    /// <summary>
    /// Pitch, yaw and roll in degrees. The last row turns about all three axes, so the picture has
    /// to tilt with the camera too.
    /// </summary>
    public static TheoryData<float, float, float> Turns => new()
    {
        { 0f, 90f, 0f },
        { 0f, -135f, 0f },
        { 30f, 0f, 0f },
        { -45f, 60f, 0f },
        { 20f, 170f, 15f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ATurnedCameraCentresWhatIsAheadAndShowsItsRightOnTheRightAndItsUpAbove(float pitch, float yaw, float roll)
    {
        using var game = BootCamera();
        var node = game.Object("camera");
        node.Rotation = Rotation.FromEuler(pitch, yaw, roll);
        var camera = CameraOf(game);
        var ahead = Eye + (node.Forward * 6f);

        var centre = camera.WorldToScreenPoint(ahead);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(6f, centre.Z, 4);

        var right = camera.WorldToScreenPoint(ahead + node.Right);
        // One unit sideways at 6 units ahead shifts the point by about 104 pixels, to 744; the
        // loose bound checks the direction, while the y check rules out any tilt.
        Assert.True(right.X > 700f, $"right of centre, got {right.X}");
        Assert.Equal(360f, right.Y, 2);

        var up = camera.WorldToScreenPoint(ahead + node.Up);
        Assert.True(up.Y > 400f, $"above centre, got {up.Y}");
        Assert.Equal(640f, up.X, 2);
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheRayThroughTheCentreLooksAlongTheCameraAndTheRayThroughAProjectionPassesThroughItsPoint(float pitch, float yaw, float roll)
    {
        using var game = BootCamera();
        var node = game.Object("camera");
        node.Rotation = Rotation.FromEuler(pitch, yaw, roll);
        var camera = CameraOf(game);

        var centreRay = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(Eye, centreRay.Origin);
        Assert.True(Vector3.Distance(node.Forward, centreRay.Direction) < 1e-4f);

        // Points in the camera's own space, where negative z is ahead. Each is projected to a
        // pixel and sent back as a ray, which must run through the starting point again.
        foreach (var local in new[] { new Vector3(1, 0.5f, -4), new Vector3(-2, -1, -7), new Vector3(0.3f, 1.2f, -2) })
        {
            var world = node.TransformPoint(local);
            var screen = camera.WorldToScreenPoint(world);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var toPoint = world - ray.Origin;
            // Unit length is needed for the cross product below to equal the distance between
            // point and ray.
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The cross product is also zero for a ray pointing the opposite way, so the dot
            // product has to show that the point lies in front.
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0f);
            Assert.True(Vector3.Cross(toPoint, ray.Direction).Length() < 1e-3f, $"the ray misses {world} by {Vector3.Cross(toPoint, ray.Direction).Length()}");
        }
    }

    /// <summary>
    /// Viewports are fractions of the screen measured from the bottom left. The view's centre lands
    /// at (x + w/2) × 1280 and (y + h/2) × 720: the top left quarter gives 0.25 × 1280 = 320 and
    /// 0.75 × 720 = 540.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 1f, 960f, 360f)]     // right half
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 320f, 540f)]   // top left quarter
    [InlineData(0.75f, 0f, 0.25f, 0.25f, 1120f, 90f)] // a small rear-view mirror at the bottom right
    public void ACameraWithAViewportMapsIntoItsPartOfTheScreen(float x, float y, float w, float h, float centreX, float centreY)
    {
        using var game = BootCamera();
        var camera = CameraOf(game);
        camera.Viewport = new Rect(x, y, w, h);

        var centre = camera.WorldToScreenPoint(Eye + new Vector3(0, 0, -5));
        Assert.Equal(centreX, centre.X, 2);
        Assert.Equal(centreY, centre.Y, 2);

        // A point at the edge of the vertical field of view lands on the edge of the viewport.
        var top = camera.WorldToScreenPoint(Eye + new Vector3(0, 5 * Tan30, -5));
        Assert.Equal((y + h) * 720f, top.Y, 2);
        // The viewport's own shape sets the horizontal view, not the window's: the right half is
        // 640 by 720, an aspect of 0.889, so its side edge at 5 ahead lies about 2.57 units out.
        float aspect = w * 1280f / (h * 720f);
        var side = camera.WorldToScreenPoint(Eye + new Vector3(5 * Tan30 * aspect, 0, -5));
        Assert.Equal((x + w) * 1280f, side.X, 1);

        var ray = camera.ScreenPointToRay(new Vector2(centreX, centreY));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void ACubeInViewBecomesVisibleAndInvisibleAsTheCameraTurnsAway()
    {
        using var game = BootCamera(scene => AddCube(scene, "cube", Eye + new Vector3(0, 0, -5)));
        game.Runtime.Time.RenderInterval = 4; // visibility follows the cameras in frames that are not drawn too
        game.Frame();
        Assert.Equal(["OnBecameVisible"], _journal.Of("cube").Where(s => s.StartsWith("OnBecame", StringComparison.Ordinal)));
        Assert.True(game.Find<MeshRenderer>("cube").IsVisible);

        // Emptied so that the next check sees just the messages caused by this turn.
        _journal.Clear();
        game.Object("camera").Rotation = Rotation.FromYaw(180);
        game.Frames(2);
        Assert.Equal(["OnBecameInvisible"], _journal.Of("cube").Where(s => s.StartsWith("OnBecame", StringComparison.Ordinal)));

        _journal.Clear();
        // Ten degrees is well inside the horizontal half-angle of about 46°, so the cube comes
        // back into view without being centred.
        game.Object("camera").Rotation = Rotation.FromYaw(10);
        game.Frame();
        Assert.Equal(["OnBecameVisible"], _journal.Of("cube").Where(s => s.StartsWith("OnBecame", StringComparison.Ordinal)));
    }

    /// <summary>
    /// At 5 units ahead the view reaches about 5.13 units to each side. A cube at x = 20 is far
    /// outside, while the one of size 2 at 4.5 spans 3.5 to 5.5 and so crosses the border, which
    /// must count as visible.
    /// </summary>
    [Theory]
    [InlineData(20f, 0f, -5f, 1f, false)]   // far off to the right
    [InlineData(0f, 0f, 5f, 1f, false)]     // behind
    [InlineData(0f, 0f, -300f, 1f, false)]  // beyond the far plane
    [InlineData(4.5f, 0f, -5f, 2f, true)]   // only its edge pokes into view
    public void OnlyACubeInsideTheViewVolumeBecomesVisible(float x, float y, float z, float size, bool visible)
    {
        using var game = BootCamera(scene => AddCube(scene, "cube", Eye + new Vector3(x, y, z), size: size));
        game.Frames(2);

        Assert.Equal(visible, game.Find<MeshRenderer>("cube").IsVisible);
        Assert.Equal(visible, _journal.Of("cube").Contains("OnBecameVisible"));
    }

    [Fact]
    public void ACubeOnALayerOutsideTheCullingMaskNeverBecomesVisible()
    {
        using var game = BootCamera(scene =>
        {
            AddCube(scene, "ghostOnly", Eye + new Vector3(0, 0, -5), layer: 11);
            // A control in the same view on a layer the mask keeps; without it, a camera that saw
            // nothing at all would pass.
            AddCube(scene, "wall", Eye + new Vector3(1, 0, -6), layer: 9);
            scene.Find("camera")!.Get<Camera>()!.CullingMask = ~Camera.Mask(11);
        });
        game.Frames(3);

        Assert.DoesNotContain("OnBecameVisible", _journal.Of("ghostOnly"));
        Assert.Contains("OnBecameVisible", _journal.Of("wall"));

        // The ghost camera draws layer 11 and so sees it.
        var ghostCamera = game.Scene.Create("ghostCamera", Eye).Add(new Camera { CullingMask = Camera.Mask(11), Depth = 1 });
        game.Frame();
        Assert.Contains("OnBecameVisible", _journal.Of("ghostOnly"));
        // The second camera has a Depth of 1 but no tag, and adding it must not displace the main
        // camera.
        Assert.Same(CameraOf(game), game.Runtime.Rendering.MainCamera);

        // This was the one camera drawing layer 11, so disabling it must hide the cube, although
        // the main camera still faces it.
        ghostCamera.Enabled = false;
        game.Frame();
        Assert.Contains("OnBecameInvisible", _journal.Of("ghostOnly"));
    }

    [Fact]
    public void TappingAnObjectTouchesTheScreenWhereTheCameraShowsIt()
    {
        using var game = BootCamera(scene =>
        {
            AddCube(scene, "door", Eye + new Vector3(1, 0.5f, -5));
            scene.Create("touches").Add(new TouchLog());
        });
        game.Frame();
        game.TapObject("door");

        // The door's centre, 1 right and 0.5 up at 5 ahead, shows at about (764.7, 422.4).
        var expected = CameraOf(game).WorldToScreenPoint(game.Object("door").Position);
        var began = game.Find<TouchLog>("touches").seen.First();
        Assert.Equal(TouchPhase.Began, began.Touch.Phase);
        Assert.Equal(expected.X, began.Touch.Position.X, 2);
        Assert.Equal(expected.Y, began.Touch.Position.Y, 2);

        // With the door behind the camera there is no place on the screen to touch, so the tap
        // must fail instead of landing somewhere.
        game.Object("camera").Rotation = Rotation.FromYaw(180);
        Assert.Throws<ActionException>(() => game.TapObject("door"));
    }
}
