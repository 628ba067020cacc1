using Platform.Engine;
using Platform.Rendering;
using Platform.Scene3D;

namespace Platform.Tests.Scene3D;

/// <summary>Render textures for cameras: made from a template's size, cleared on the next draw when asked.</summary>
public sealed class CameraTargetTests
{
    [Fact]
    public void A_camera_target_gives_its_camera_a_texture_of_its_size_and_a_clear_waits_for_the_renderer()
    {
        EngineHost.CreateHeadless();
        var node = new Node("Eye");
        node.SetActive(false);
        var camera = node.AddComponent<Camera>();
        var target = node.AddComponent<CameraTarget>();
        target.width = 320;
        target.height = 180;

        node.SetActive(true);

        var texture = Assert.IsType<RenderTexture>(camera.targetTexture);
        Assert.Same(texture, target.texture);
        Assert.Equal((320, 180), (texture.width, texture.height));
        Assert.Null(texture.PendingClear);
        texture.Clear();
        Assert.Equal(ColorF.Clear, texture.PendingClear);
        Assert.Equal(ColorF.Clear, texture.TakePendingClear());
        Assert.Null(texture.PendingClear);
    }
}
