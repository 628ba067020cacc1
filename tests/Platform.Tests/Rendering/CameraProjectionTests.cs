using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Cameras between world and viewport space, both ways, perspective and orthographic, and their projections.</summary>
public sealed class CameraProjectionTests : IDisposable
{
    readonly int _width = Screen.Width;
    readonly int _height = Screen.Height;

    public CameraProjectionTests()
    {
        EngineHost.CreateHeadless();
        Screen.SetSize(1600, 900);
    }

    public void Dispose() => Screen.SetSize(_width, _height);

    static Camera Perspective(float fov = 60f)
    {
        var camera = new Node("Eye").AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = fov;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        return camera;
    }

    [Fact]
    public void A_perspective_camera_maps_its_axis_to_the_centre_and_the_edges_of_its_view_to_0_and_1()
    {
        var camera = Perspective();
        float tan = MathF.Tan(MathF.PI / 6);

        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(0, 0, 10)));
        var top = camera.WorldToViewportPoint(new Vector3(0, 10 * tan, 10));
        var right = camera.WorldToViewportPoint(new Vector3(10 * tan * 16f / 9f, 0, 10));
        Assert.Equal(1f, top.Y, 0.0001f);
        Assert.Equal(1f, right.X, 0.0001f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void Viewport_to_world_undoes_world_to_viewport_for_a_moved_and_turned_camera()
    {
        var camera = Perspective(45f);
        camera.Node.Position = new Vector3(2, 3, -7);
        camera.Node.EulerAngles = new Vector3(20, -35, 5);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(-3, 1, 2), new Vector3(4, -2, 6) };

        foreach (var p in points)
        {
            var back = camera.ViewportToWorldPoint(camera.WorldToViewportPoint(p));
            Assert.True(Vector3.Distance(p, back) < 1e-4f, $"{p} came back as {back}");
        }
    }

    [Fact]
    public void A_render_texture_gives_the_camera_its_own_aspect()
    {
        var camera = Perspective();
        camera.targetTexture = new RenderTexture(200, 100);

        Assert.Equal(2f, camera.aspect);
        float tan = MathF.Tan(MathF.PI / 6);
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(10 * tan * 2f, 0, 10)).X, 0.0001f);
    }

    [Fact]
    public void An_orthographic_camera_agrees_with_its_screen_mapping()
    {
        var camera = new Node("UI").AddComponent<Camera>();
        camera.orthographicSize = 1f;
        camera.Node.Position = new Vector3(5, 1, 0);
        var world = new Vector3(5.4f, 1.3f, 0);

        var viewport = camera.WorldToViewportPoint(world);
        var screen = camera.WorldToScreenPoint(world);

        Assert.Equal(screen.X / 1600f, viewport.X, 0.0001f);
        Assert.Equal(1f - screen.Y / 900f, viewport.Y, 0.0001f);
        Assert.True(Vector3.Distance(world, camera.ViewportToWorldPoint(viewport)) < 1e-5f);
    }

    [Fact]
    public void The_perspective_projection_puts_the_near_plane_at_minus_one_and_the_far_plane_at_one()
    {
        var camera = Perspective();
        var projection = camera.ProjectionMatrix(16f / 9f);

        static float Depth(Matrix4x4 m, float z)
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), m);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Depth(projection, 0.3f), 0.0001f);
        Assert.Equal(1f, Depth(projection, 100f), 0.0001f);
        var edge = Vector4.Transform(new Vector4(10 * MathF.Tan(MathF.PI / 6), 0, 10, 1), projection);
        Assert.Equal(9f / 16f, edge.X / edge.W, 0.0001f);
    }

    [Fact]
    public void A_near_plane_at_or_behind_the_eye_is_moved_just_in_front_of_it()
    {
        var camera = Perspective();
        camera.nearClipPlane = -10f;
        camera.farClipPlane = -20f;

        Assert.Equal(0.01f, camera.PerspectiveNear);
        Assert.True(camera.PerspectiveFar > camera.PerspectiveNear);
    }
}
