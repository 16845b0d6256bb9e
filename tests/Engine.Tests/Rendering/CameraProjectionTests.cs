/*
 * Checks how a camera maps between world, viewport and screen, and which camera counts as the main
 * one. MakeCamera places a camera, and most tests then project a point and compare it with a value
 * worked out by hand or turn it back into the world. The camera's aspect comes from the static
 * Screen size, so that state is reset before and after each test.
 */
namespace IronRails.Engine.Tests.Rendering;

public class CameraProjectionTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one.
    /// </summary>
    public CameraProjectionTests()
    {
        Screen.ResetStatics();
    }

    public override void Dispose()
    {
        // A test may have changed the screen size, which would otherwise carry over into the next
        // one.
        Screen.ResetStatics();
        base.Dispose();
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var go = new GameObject("Camera");
        go.transform.SetPositionAndRotation(position, Quaternion.Euler(euler));
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// Each row is camera position, camera angles in degrees and a world point. The point must lie
    /// in front of the camera, since the round trip asserts a positive depth.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Points => new()
    {
        { Vector3.zero, Vector3.zero, new Vector3(1f, 2f, 10f) },
        { new Vector3(3f, 5f, -2f), new Vector3(20f, 35f, 0f), new Vector3(4f, 1f, 9f) },
        { new Vector3(-10f, 2f, 40f), new Vector3(-15f, 200f, 10f), new Vector3(-12f, 0.5f, 30f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointProjectsBackToTheSameWorldPoint(Vector3 cameraPosition, Vector3 cameraEuler, Vector3 world)
    {
        var camera = MakeCamera(cameraPosition, cameraEuler);
        var screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.z > 0f);
        // The z of the screen point carries the depth; without it a pixel would stand for a whole
        // line of world points.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True((back - world).magnitude < 1E-3f, $"{world} came back as {back}");
        var viewport = camera.WorldToViewportPoint(world);
        Assert.True((camera.ViewportToWorldPoint(viewport) - world).magnitude < 1E-3f);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void RayThroughTheScreenCentreIsTheCameraForward(Vector3 cameraPosition, Vector3 cameraEuler, Vector3 unused)
    {
        // The shared rows bring a world point that this test has no need of.
        _ = unused;
        var camera = MakeCamera(cameraPosition, cameraEuler);
        var ray = camera.ScreenPointToRay(new Vector3(Screen.width / 2f, Screen.height / 2f, 0f));
        Assert.True((ray.direction - camera.transform.forward).magnitude < 1E-4f);
        // The ray starts on the near plane, not at the camera's own position.
        var expectedOrigin = camera.transform.position + camera.transform.forward * camera.nearClipPlane;
        Assert.True((ray.origin - expectedOrigin).magnitude < 1E-4f);
    }

    [Fact]
    public void AxesRunRightUpAndAwayOnTheScreen()
    {
        // A camera at the origin looking along +z: +x is to the right, +y up, bottom-left origin.
        var camera = MakeCamera(Vector3.zero, Vector3.zero);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(Screen.width / 2f, centre.x, 2);
        Assert.Equal(Screen.height / 2f, centre.y, 2);
        Assert.Equal(10f, centre.z, 4);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).x > centre.x);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).y > centre.y);
        // A point behind the camera is told by its negative depth.
        Assert.True(camera.WorldToViewportPoint(new Vector3(0f, 0f, -5f)).z < 0f);
    }

    [Fact]
    public void TopEdgeOfTheViewportIsHalfTheVerticalFieldOfViewUp()
    {
        var camera = MakeCamera(Vector3.zero, Vector3.zero, 90f);
        // With a 90 degree vertical field, the top edge at depth 5 is 5 units up.
        var top = camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 5f));
        Assert.True((top - new Vector3(0f, 5f, 5f)).magnitude < 1E-4f);
        var right = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 5f));
        // The half width is the half height times the aspect: 5 x 540 / 1170 is about 2.31 on the
        // default screen.
        Assert.Equal(5f * camera.aspect, right.x, 3);
    }

    [Fact]
    public void ScreenSizeChangesTheAspect()
    {
        var camera = MakeCamera(Vector3.zero, Vector3.zero);
        Assert.Equal(540f / 1170f, camera.aspect, 5);
        // The camera already exists, so its aspect must follow the screen rather than keep the
        // value from its creation.
        Screen.SetSize(1920, 1080);
        Assert.Equal(1920f / 1080f, camera.aspect, 5);
        // Viewport (1, 1) is the top right corner, so going out to the world and back must give
        // the full width and height in pixels.
        var corner = camera.WorldToScreenPoint(camera.ViewportToWorldPoint(new Vector3(1f, 1f, 3f)));
        Assert.Equal(1920f, corner.x, 1);
        Assert.Equal(1080f, corner.y, 1);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndIgnoresDisabledCameras()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.zero, Vector3.zero);
        var tagged = MakeCamera(Vector3.one, Vector3.zero);
        tagged.gameObject.tag = Camera.MainCameraTag;
        // The tagged camera wins although it was made second.
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        // With the tagged one disabled, an enabled camera without the tag will do.
        Assert.Same(first, Camera.main);
        first.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
