using Host.UI;
using Platform.Engine;
using Platform.Rendering;

namespace Host.Tests.UI.Skeleton;

public sealed class ShadowProjectorTests
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    [Theory]
    [InlineData(3, 341)]
    [InlineData(1, 1024)]
    [InlineData(4, 256)]
    public void The_shadow_camera_draws_the_casters_into_a_square_texture_that_the_projector_casts(int downstep, int side)
    {
        var node = new Node("Light");
        node.SetActive(false);
        var camera = node.AddComponent<Camera>();
        var projector = node.AddComponent<Projector>();
        projector.material = new Material(Shader.Default);
        projector.aspectRatio = 1.5f;
        projector.nearClipPlane = 0.5f;
        projector.farClipPlane = 40f;
        projector.fieldOfView = 30f;
        var shadow = node.AddComponent<ShadowProjector>();
        shadow.downstep = downstep;
        shadow.shadowReplaceShaderName = "Test/Shadow caster";
        node.SetActive(true);

        _host.Step(0.1);

        var texture = shadow.shadowTexture!;
        Assert.Equal((side, side, 0, RenderTextureFormat.ARGB32, FilterMode.Bilinear), (texture.width, texture.height, texture.depth, texture.format, texture.filterMode));
        int casters = 1 << LayerMask.NameToLayer("ShadowCaster");
        Assert.Equal(casters, camera.cullingMask);
        Assert.Equal((CameraClearFlags.SolidColor, new ColorF(0, 0, 0, 0)), (camera.clearFlags, camera.backgroundColor));
        Assert.Same(texture, camera.targetTexture);
        Assert.Equal(("Test/Shadow caster", "RenderType"), (camera.replacementShader!.Name, camera.replacementTag));
        Assert.Same(texture, projector.material.GetRenderTexture(ShadowProjector.ShadowTextureName));
        Assert.Equal(casters, projector.ignoreLayers);
        Assert.Equal((1.5f, 0.5f, 40f, 30f), (camera.aspect, camera.nearClipPlane, camera.farClipPlane, camera.fieldOfView));

        EngineObject.DestroyImmediate(shadow);

        Assert.False(texture.isTemporaryInUse);
        Assert.Null(camera.targetTexture);
        Assert.Same(texture, RenderTexture.GetTemporary(side, side, 0, RenderTextureFormat.ARGB32));
    }
}
