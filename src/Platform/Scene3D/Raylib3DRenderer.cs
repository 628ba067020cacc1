/*
 * Draws the enabled shapes and sprites once per camera, either into the cameras' render textures
 * (DrawTargets) or into whatever raylib is currently drawing to (DrawCamera). Both build the
 * shader, material and meshes on first use, then go through DrawScene, which loads the camera's
 * matrices, uploads the lights and draws opaque shapes, blended shapes and sprites in that order.
 * The objects come from the static lists in SceneObjects, and the one material and the light
 * arrays are overwritten as drawing goes on. Textures are uploaded when first drawn, again when
 * their version changes, and swept at intervals by DrawTargets. After Dispose both drawing methods
 * return at once.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Platform.Scene3D;

/// <summary>
/// Draws the 3D scene with raylib for <see cref="RaylibDrawBackend"/>: each camera's shapes, then
/// its sprites, with depth testing, in the camera's own perspective (its field of view and its
/// near and far planes). The engine's maths is left-handed (x right, y up, z forward); raylib's
/// is right-handed. The conversion happens once, in the projection (<see cref="Camera.ProjectionMatrix"/>
/// maps camera space straight onto OpenGL's clip space), so node matrices go to the GPU as they
/// are, only transposed from System.Numerics' row vectors to raylib's column vectors. Built-in
/// meshes, authored for a right-handed world, are therefore seen mirrored in z, which their
/// symmetry hides; faces are drawn from both sides. GPU objects are made on first use, inside
/// the window's frame, and belong to the window that was open then. Main thread only.
/// </summary>
public sealed unsafe class Raylib3DRenderer : IScenePass, IDisposable
{
    // A spot light's inner cone, where it is at full strength, as a share of its angle.
    const float SpotInnerShare = 0.8f;

    /// <summary>
    /// Sizes the mesh and offset tables, which are indexed by the enum's numeric value, so those
    /// values must run from 0 without gaps.
    /// </summary>
    static readonly int ShapeCount = Enum.GetValues<PrimitiveShape>().Length;

    /// <summary>
    /// Keyed by reference, so each texture object has its own upload however it defines equality.
    /// </summary>
    readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    // Targets this renderer has drawn into, for their waiting clears; their GPU copies belong to the
    // graphics backend (made on first use, let go when the texture is destroyed).
    readonly List<RenderTexture> _targets = new();
    readonly List<Texture> _deadTextures = new();
    /// <summary>
    /// The light arrays run in parallel: index i describes the same light in each. SetLights fills
    /// the first entries and uploads just those, so later ones may hold values from an earlier
    /// call.
    /// </summary>
    readonly float[] _lightType = new float[Light.MaxLights];
    readonly Vector3[] _lightPosition = new Vector3[Light.MaxLights];
    readonly Vector3[] _lightDirection = new Vector3[Light.MaxLights];
    readonly Vector3[] _lightColor = new Vector3[Light.MaxLights];
    readonly float[] _lightRange = new float[Light.MaxLights];
    readonly float[] _lightCosOuter = new float[Light.MaxLights];
    readonly float[] _lightCosInner = new float[Light.MaxLights];
    /// <summary>
    /// Doubles as the ready flag: null until EnsureReady has finished, and null again after
    /// Dispose.
    /// </summary>
    Mesh[]? _meshes;
    Matrix4x4[]? _meshOffsets;
    RlShader _shader;
    RlMaterial _material;
    RlTexture _white;
    Locations _loc;
    int _frames;
    bool _disposed;

    /// <inheritdoc/>
    public void DrawTargets()
    {
        if (_disposed)
        {
            return;
        }
        EnsureReady();
        var cameras = Camera.allCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.targetTexture is { IsAlive: true } texture)
            {
                // Called to register the texture, so the loop below finds its waiting clear even
                // when the camera is disabled.
                Target(texture);
            }
        }
        // Clears first, also of textures no camera draws into any more.
        for (int i = 0; i < _targets.Count; i++)
        {
            var texture = _targets[i];
            if (texture.IsAlive && texture.TakePendingClear() is { } clear)
            {
                // The texture is already listed, so Target adds nothing to the list this loop is
                // walking.
                Raylib.BeginTextureMode(Target(texture));
                Raylib.ClearBackground(ToRaylib(clear));
                Raylib.EndTextureMode();
            }
        }
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || camera.targetTexture is not { IsAlive: true } texture)
            {
                continue;
            }
            var target = Target(texture);
            Raylib.BeginTextureMode(target);
            if (camera.clearFlags == CameraClearFlags.SolidColor)
            {
                Raylib.ClearBackground(ToRaylib(camera.backgroundColor));
            }
            // The aspect is the texture's own. The cast keeps the fraction: a target 256 wide and
            // 512 high gives 0.5, where whole-number division would give 0.
            DrawScene(camera, (float)texture.width / texture.height);
            Raylib.EndTextureMode();
        }
        // A destroyed texture's upload can therefore outlive it by up to 120 calls.
        if (++_frames % 120 == 0)
        {
            ReleaseDestroyed();
        }
    }

    /// <inheritdoc/>
    public void DrawCamera(Camera camera)
    {
        if (_disposed)
        {
            return;
        }
        EnsureReady();
        DrawScene(camera, camera.aspect);
    }

    /// <summary>
    /// Needs EnsureReady to have run and the drawing target to be bound. The projection is restored
    /// from raylib's matrix stack, while the model-view matrix ends as identity whatever it was
    /// before.
    /// </summary>
    void DrawScene(Camera camera, float aspect)
    {
        // The loops below read nodes and layers without testing IsAlive, so destroyed components
        // must go first.
        SceneObjects.Prune();
        if (!SeesAnything(camera))
        {
            return;
        }
        // raylib batches quads and draws them with the state in force when the batch is flushed,
        // so anything queued earlier has to go out before the matrices change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // DrawMesh combines this matrix and the projection with each model matrix, so both must be
        // loaded before the first shape.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(camera.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        // The meshes' mirroring in z reverses the winding of their triangles, so culling would
        // drop the faces turned towards the camera.
        Rlgl.DisableBackfaceCulling();
        // Uniforms keep their values, so one upload serves both shape passes.
        SetLights();
        // Opaque shapes first, then the ones that blend, so these find what lies behind them drawn.
        DrawShapes(camera, transparent: false);
        DrawShapes(camera, transparent: true);
        DrawSprites(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Looks at layers alone, not at enabled state or position, so true means only that there may
    /// be something to draw.
    /// </summary>
    static bool SeesAnything(Camera camera)
    {
        var shapes = SceneObjects.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (camera.Sees(shapes[i].Node.Layer))
            {
                return true;
            }
        }
        var sprites = SceneObjects.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            if (camera.Sees(sprites[i].Node.Layer))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The colour's alpha puts a shape in one pass at most: 1 goes to the opaque pass, 0.5 to the
    /// transparent one, 0 to neither. The texture's own alpha plays no part.
    /// </summary>
    void DrawShapes(Camera camera, bool transparent)
    {
        var shapes = SceneObjects.Shapes;
        // Points into memory raylib allocated for the material, so it needs no pinning, and writes
        // through it are what the next DrawMesh uses.
        var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var color = shape.color;
            if (!shape.IsActiveAndEnabled || !camera.Sees(shape.Node.Layer) || (color.a < 1f) != transparent || color.a <= 0f)
            {
                continue;
            }
            int kind = (int)shape.shape;
            // The cast turns a negative value into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends.
            if ((uint)kind >= (uint)ShapeCount)
            {
                continue;
            }
            albedo->Color = ToRaylib(color);
            albedo->Texture = shape.texture is { IsAlive: true } texture ? Gpu(texture) : _white;
            float unlit = shape.unlit ? 1f : 0f;
            Raylib.SetShaderValue(_shader, _loc.Unlit, unlit, ShaderUniformDataType.Float);
            // With row vectors the left matrix applies first, so the offset is scaled with the
            // node: at a y scale of 2, a cylinder's -0.5 becomes -1 and it spans -1 to 1.
            var model = _meshOffsets![kind] * shape.Node.LocalToWorld;
            Raylib.DrawMesh(_meshes![kind], _material, Matrix4x4.Transpose(model));
        }
        // Keeps the material from holding on to a texture that may be unloaded later.
        albedo->Texture = _white;
    }

    void DrawSprites(Camera camera)
    {
        var sprites = SceneObjects.Sprites;
        if (sprites.Count == 0)
        {
            return;
        }
        // Sprites are see-through at their edges: they test depth but write none, so one behind
        // another still shows through its clear parts.
        Rlgl.DrawRenderBatchActive();
        // Depth writing is also read at flush time, hence a flush before each change of it.
        Rlgl.DisableDepthMask();
        var cameraNode = camera.Node;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (!sprite.IsActiveAndEnabled || !camera.Sees(sprite.Node.Layer) || sprite.color.a <= 0f)
            {
                continue;
            }
            var node = sprite.Node;
            var scale = node.LossyScale;
            // A billboard takes the camera's axes and so ignores its node's rotation; position and
            // scale still come from the node.
            var right = sprite.billboard ? cameraNode.Right : node.Right;
            var up = sprite.billboard ? cameraNode.Up : node.Up;
            // Half the width, as corners lie on both sides of the centre: size 2 at scale 3 gives
            // 3 each way, 6 in all.
            right *= sprite.size.X * 0.5f * scale.X;
            up *= sprite.size.Y * 0.5f * scale.Y;
            var centre = node.Position;
            var uv = sprite.uvRect;
            float u0 = uv.X;
            float u1 = uv.X + uv.Z;
            // Texture rows run from the top; the rectangle's y from the bottom.
            float vTop = 1f - (uv.Y + uv.W);
            // For example, a uvRect of (0, 0.5, 1, 0.5), the upper half, gives vTop 0 and vBottom
            // 0.5.
            float vBottom = 1f - uv.Y;
            uint id = sprite.texture is { IsAlive: true } texture ? Gpu(texture).Id : Rlgl.GetTextureIdDefault();
            var c = sprite.color.ToRgba();
            // Makes room for the four vertices before the quad starts, flushing the batch if it is
            // full.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // The corners must go round the edge; swapping two neighbours would make the quad
            // cross itself.
            Corner(centre - right - up, u0, vBottom);
            Corner(centre + right - up, u1, vBottom);
            Corner(centre + right + up, u1, vTop);
            Corner(centre - right + up, u0, vTop);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The texture coordinate comes first because rlgl attaches the current one to each vertex as
    /// it is added.
    /// </summary>
    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void SetLights()
    {
        var lights = SceneObjects.Lights;
        var ambient = Vector3.Zero;
        int count = 0;
        bool anyLight = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled)
            {
                continue;
            }
            // Set before the type is looked at, so even an ambient light of zero intensity turns
            // off the full-bright fallback below.
            anyLight = true;
            var color = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            if (light.type == LightType.Ambient)
            {
                ambient += color;
                continue;
            }
            // Goes on rather than stopping, because ambient lights further down the list still
            // count.
            if (count == Light.MaxLights)
            {
                continue;
            }
            var node = light.Node;
            // PI / 360 halves the angle and converts it to radians: 30 degrees gives 15, about
            // 0.262.
            float halfAngle = Math.Clamp(light.spotAngle, 1f, 179f) * (MathF.PI / 360f);
            // The fragment shader tells these apart by comparing with 0.5 and 1.5, so the numbers
            // must change together.
            _lightType[count] = light.type switch
            {
                LightType.Directional => 0f,
                LightType.Point => 1f,
                _ => 2f,
            };
            _lightPosition[count] = node.Position;
            _lightDirection[count] = Vector3.Normalize(node.Forward);
            _lightColor[count] = color;
            _lightRange[count] = light.range;
            _lightCosOuter[count] = MathF.Cos(halfAngle);
            // A narrower angle has the larger cosine: for 30 degrees, 12 gives 0.978 against 0.966
            // at 15. The shader's smoothstep needs its edges in that rising order.
            _lightCosInner[count] = MathF.Cos(halfAngle * SpotInnerShare);
            count++;
        }
        if (!anyLight)
        {
            // A scene without lights is shown in its own colours rather than black.
            ambient = Vector3.One;
        }
        Raylib.SetShaderValue(_shader, _loc.Ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _loc.LightCount, count, ShaderUniformDataType.Int);
        // The shader's loop ends at lightCount, so it does not read the arrays' old values.
        if (count == 0)
        {
            return;
        }
        Raylib.SetShaderValueV<float>(_shader, _loc.LightType, _lightType.AsSpan(0, count), ShaderUniformDataType.Float, count);
        Raylib.SetShaderValueV<Vector3>(_shader, _loc.LightPosition, _lightPosition.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV<Vector3>(_shader, _loc.LightDirection, _lightDirection.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV<Vector3>(_shader, _loc.LightColor, _lightColor.AsSpan(0, count), ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV<float>(_shader, _loc.LightRange, _lightRange.AsSpan(0, count), ShaderUniformDataType.Float, count);
        Raylib.SetShaderValueV<float>(_shader, _loc.LightCosOuter, _lightCosOuter.AsSpan(0, count), ShaderUniformDataType.Float, count);
        Raylib.SetShaderValueV<float>(_shader, _loc.LightCosInner, _lightCosInner.AsSpan(0, count), ShaderUniformDataType.Float, count);
    }

    /// <summary>
    /// Needs an open window, since it creates GPU objects. Callers test _disposed first, which
    /// keeps it from building them again after Dispose.
    /// </summary>
    void EnsureReady()
    {
        if (_meshes is not null)
        {
            return;
        }
        _shader = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        // The strings must match the uniform names in SceneShaders.Fragment; for an array, the
        // name gives the location of its first element.
        _loc = new Locations
        {
            Unlit = Raylib.GetShaderLocation(_shader, "unlit"),
            Ambient = Raylib.GetShaderLocation(_shader, "ambient"),
            LightCount = Raylib.GetShaderLocation(_shader, "lightCount"),
            LightType = Raylib.GetShaderLocation(_shader, "lightType"),
            LightPosition = Raylib.GetShaderLocation(_shader, "lightPosition"),
            LightDirection = Raylib.GetShaderLocation(_shader, "lightDirection"),
            LightColor = Raylib.GetShaderLocation(_shader, "lightColor"),
            LightRange = Raylib.GetShaderLocation(_shader, "lightRange"),
            LightCosOuter = Raylib.GetShaderLocation(_shader, "lightCosOuter"),
            LightCosInner = Raylib.GetShaderLocation(_shader, "lightCosInner"),
        };
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // This is raylib's own default texture, so it is not unloaded here.
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var meshes = new Mesh[ShapeCount];
        var offsets = new Matrix4x4[ShapeCount];
        for (int i = 0; i < ShapeCount; i++)
        {
            // A default matrix is all zeros and would collapse the mesh to a point.
            offsets[i] = Matrix4x4.Identity;
        }
        // Each PrimitiveShape value needs its mesh assigned here, as DrawShapes indexes this table
        // by it.
        meshes[(int)PrimitiveShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 22);
        // raylib's cylinder and cone stand on y = 0; the shapes are centred on their node.
        meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        offsets[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        meshes[(int)PrimitiveShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        offsets[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)PrimitiveShape.HemiSphere] = Raylib.GenMeshHemiSphere(0.5f, 10, 22);
        _meshOffsets = offsets;
        // Assigned last, because a non-null value tells later calls that everything above is
        // ready.
        _meshes = meshes;
    }

    /// <summary>
    /// Remembers the texture for its clears and returns the backend's GPU copy. The cast throws
    /// unless the active backend is RaylibGraphics.
    /// </summary>
    RenderTexture2D Target(RenderTexture texture)
    {
        if (!_targets.Contains(texture))
        {
            _targets.Add(texture);
        }
        return ((RaylibGraphics)Graphics.Backend).GpuOf(texture);
    }

    RlTexture Gpu(Texture texture)
    {
        if (texture.Pixels is null || texture.Width == 0 || texture.Height == 0)
        {
            return _white;
        }
        // On a miss gpu is a default value with Id 0, so nothing is unloaded below; on a version
        // mismatch it holds the outdated upload, which is freed before being replaced.
        if (_textures.TryGetValue(texture, out var gpu) && gpu.Version == texture.Version)
        {
            return gpu.Texture;
        }
        if (gpu.Texture.Id != 0)
        {
            Raylib.UnloadTexture(gpu.Texture);
        }
        // Pinned only for the upload, which copies the pixels to the GPU. The image borrows the
        // texture's array, so it must not be passed to UnloadImage.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu.Texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        gpu.Version = texture.Version;
        // gpu is a copy of a struct, so the new upload has to be stored back.
        _textures[texture] = gpu;
        return gpu.Texture;
    }

    void ReleaseDestroyed()
    {
        // Dead textures are collected first and removed afterwards, so the dictionary does not
        // change while it is walked.
        foreach (var (texture, _) in _textures)
        {
            if (!texture.IsAlive)
            {
                _deadTextures.Add(texture);
            }
        }
        for (int i = 0; i < _deadTextures.Count; i++)
        {
            Raylib.UnloadTexture(_textures[_deadTextures[i]].Texture);
            _textures.Remove(_deadTextures[i]);
        }
        _deadTextures.Clear();
        _targets.RemoveAll(static t => !t.IsAlive);
    }

    static Color ToRaylib(ColorF color)
    {
        var c = color.ToRgba();
        return new Color(c.R, c.G, c.B, c.A);
    }

    /// <summary>Frees the GPU objects; call while the window they were made for is still open.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Null means nothing was ever drawn, so there is no shader or mesh to free.
        if (_meshes is not null)
        {
            for (int i = 0; i < _meshes.Length; i++)
            {
                Raylib.UnloadMesh(_meshes[i]);
            }
            Raylib.UnloadShader(_shader);
            _meshes = null;
        }
        foreach (var gpu in _textures.Values)
        {
            Raylib.UnloadTexture(gpu.Texture);
        }
        _textures.Clear();
        // Only forgotten, not unloaded, because the backend owns their GPU copies.
        _targets.Clear();
    }

    struct GpuTexture
    {
        public RlTexture Texture;
        public int Version;
    }

    struct Locations
    {
        public int Unlit;
        public int Ambient;
        public int LightCount;
        public int LightType;
        public int LightPosition;
        public int LightDirection;
        public int LightColor;
        public int LightRange;
        public int LightCosOuter;
        public int LightCosInner;
    }
}
