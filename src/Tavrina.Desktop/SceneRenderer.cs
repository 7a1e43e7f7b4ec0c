using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tavrina.Platform;
using EngineCamera = Tavrina.Platform.Camera;
using EngineMaterial = Tavrina.Platform.Material;
using EngineTexture2D = Tavrina.Platform.Texture2D;

namespace Tavrina.Desktop;

/// <summary>
/// Draws one frame of the world: the cameras in the order of their depth, each clearing as it says and
/// drawing the meshes, lit by one directional light, and then the sprites by sorting layer, order and
/// hierarchy; then the widgets on top.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (x right, y up, z forward) and the window library's is right-handed.
/// The view matrix mirrors z, so meshes and sprites go up exactly as the engine holds them; the mirror
/// turns the winding of every triangle, so faces are drawn from both sides, except those of an opaque closed
/// mesh the camera is outside of, whose faces turned away are hidden by its own and left out. A mesh whose
/// bounding sphere lies outside the camera's view is not drawn at all.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            vec4 colour = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float light = mix(0.45 + 0.55 * diffuse, 1.0, emission);
            finalColor = vec4(colour.rgb * light, colour.a);
        }
        """;

    // Page projection (the colouring models): each vertex's texture coordinate is a point of the printed page (u across,
    // v up). The page's four corners in world space turn it into the world point where the paper is,
    // and the camera picture, which covers the view exactly, is sampled where that point is seen.
    private const string ProjectionVertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 corner1;
        uniform vec4 corner2;
        uniform vec4 corner3;
        uniform vec4 corner4;
        out vec3 pagePoint;
        out vec3 fragNormal;
        void main()
        {
            vec3 bottom = mix(corner2.xyz, corner4.xyz, vertexTexCoord.x);
            vec3 top = mix(corner1.xyz, corner3.xyz, vertexTexCoord.x);
            pagePoint = mix(bottom, top, vertexTexCoord.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ProjectionFragmentShader =
        """
        #version 330
        in vec3 pagePoint;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform mat4 viewProjection;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 seen = viewProjection * vec4(pagePoint, 1.0);
            vec2 onScreen = clamp(seen.xy / seen.w * 0.5 + 0.5, 0.0, 1.0);
            vec3 paper = texture(texture0, onScreen).rgb;
            float diffuse = abs(dot(normalize(fragNormal), -lightDirection));
            finalColor = vec4(paper * (0.7 + 0.3 * diffuse), 1.0);
        }
        """;

    // The camera picture behind a camera scene is only copied to the window: no colour to multiply it by.
    private const string BackdropVertexShader =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BackdropFragmentShader =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private const uint DepthBufferBit = 0x100;

    /// <summary>How far, in pixels, a mesh's coarser copy may stray on the screen from the shape it follows.</summary>
    private const float StrayPixels = 0.5f;

    // The window library's names for the faces to leave out.
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Where the light goes, in world space: down, a little right, and away from a camera that looks along +z.</summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -0.7f, 0.6f));

    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly TextureCache textures = new();
    private readonly FontCache fonts;
    private readonly MeshCache meshes = new();
    private readonly SpriteDrawOrder spriteOrder = new();
    private readonly WidgetRenderer widgets;
    private readonly Shader litShader;
    private readonly int litEmission;
    private readonly Shader projectionShader;
    private readonly Shader backdropShader;
    private readonly StretchedBackdrop stretchedBackdrop = new();
    private readonly int[] projectionCorners = new int[4];
    private readonly int projectionViewProjection;
    private Raylib_cs.Material projectionMaterial;
    private readonly FramePhases? phases;
    private Matrix4x4 viewProjection;
    private int? culling;
    private bool blending = true;
    private float emissionSet = float.NaN;

    // While meshes are drawn: whether the lit shader is in use with a mesh's vertex arrays bound, the texture bound
    // for it, and the camera's matrices.
    private bool litInUse;
    private uint litTexture;
    private Matrix4x4 meshView;
    private Matrix4x4 meshProjection;

    /// <param name="fonts">The glyph atlases to draw labels with; the renderer takes them over.</param>
    /// <param name="phases">Told when the world and the widgets are drawn, to time them.</param>
    public SceneRenderer(FontCache fonts, FramePhases? phases = null)
    {
        this.fonts = fonts;
        this.phases = phases;
        widgets = new WidgetRenderer(textures, fonts);
        litShader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        var light = LightDirection;
        Raylib.SetShaderValue(litShader, Raylib.GetShaderLocation(litShader, "lightDirection"), &light, ShaderUniformDataType.Vec3);
        litEmission = Raylib.GetShaderLocation(litShader, "emission");

        projectionShader = Raylib.LoadShaderFromMemory(ProjectionVertexShader, ProjectionFragmentShader);
        Raylib.SetShaderValue(projectionShader, Raylib.GetShaderLocation(projectionShader, "lightDirection"), &light, ShaderUniformDataType.Vec3);
        for (var i = 0; i < projectionCorners.Length; i++)
        {
            projectionCorners[i] = Raylib.GetShaderLocation(projectionShader, "corner" + (i + 1));
        }
        projectionViewProjection = Raylib.GetShaderLocation(projectionShader, "viewProjection");
        projectionMaterial = Raylib.LoadMaterialDefault();
        projectionMaterial.Shader = projectionShader;
        backdropShader = Raylib.LoadShaderFromMemory(BackdropVertexShader, BackdropFragmentShader);
    }

    /// <param name="shake">How far the widgets are pushed aside this frame, while the device vibrates.</param>
    /// <param name="widgets">The widgets to draw, as <see cref="UiDrawList.Build"/> lists them.</param>
    public void Draw(Engine engine, Vector2 shake, IReadOnlyList<UiDrawItem> widgets)
    {
        Raylib.ClearBackground(Color.Black);
        var cameras = engine.Objects.Cameras
            .Where(c => c.IsActiveAndEnabled)
            .Select((camera, index) => (camera, index))
            .OrderBy(p => p.camera.Depth)
            .ThenBy(p => p.index)
            .Select(p => p.camera)
            .ToList();
        if (cameras.Count > 0)
        {
            var meshRenderers = engine.Objects.MeshRenderers.Where(r => r.IsActiveAndEnabled).ToList();
            foreach (var camera in cameras)
            {
                DrawCamera(camera, meshRenderers, spriteOrder.For(engine.Objects, camera));
            }
        }
        phases?.EndWorld();
        // With a matrix pushed the library moves every point it is given; most frames have no shake to move them by.
        var shaken = shake != Vector2.Zero;
        if (shaken)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(shake.X, shake.Y, 0);
        }
        this.widgets.Draw(engine, widgets, shake);
        if (shaken)
        {
            Rlgl.PopMatrix();
        }
        // The widgets' last batch is handed over here, so it counts with them.
        Rlgl.DrawRenderBatchActive();
        textures.EndFrame();
        phases?.EndWidgets();
    }

    public void Dispose()
    {
        widgets.Dispose();
        textures.Dispose();
        fonts.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(litShader);
        Raylib.UnloadShader(projectionShader);
        Raylib.UnloadShader(backdropShader);
        stretchedBackdrop.Dispose();
        // The materials' maps only; their textures belong to the texture cache.
        Raylib.MemFree(projectionMaterial.Maps);
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>The camera's view in the window library's (transposed, right-handed) terms.</summary>
    private static Matrix4x4 ViewOf(EngineCamera camera)
    {
        var t = camera.Transform;
        var view = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation)) * MirrorZ;
        return Matrix4x4.Transpose(view);
    }

    private static (float Near, float Far) ClipPlanesOf(EngineCamera camera)
    {
        var near = Math.Max(camera.NearClipPlane, 1e-4f);
        return (near, Math.Max(camera.FarClipPlane, near + 1e-3f));
    }

    private static Matrix4x4 ProjectionOf(EngineCamera camera)
    {
        var aspect = camera.Aspect;
        var (near, far) = ClipPlanesOf(camera);
        if (camera.Orthographic)
        {
            var halfHeight = camera.OrthographicSize;
            return Raymath.MatrixOrtho(-halfHeight * aspect, halfHeight * aspect, -halfHeight, halfHeight, near, far);
        }
        return Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
    }

    private void DrawCamera(EngineCamera camera, List<MeshRenderer> meshRenderers, IReadOnlyList<SpriteRenderer> sprites)
    {
        var target = camera.TargetTexture;
        if (target is not null)
        {
            Raylib.BeginTextureMode(textures.Target(target));
        }
        var picture = camera.BackgroundPicture;
        var covering = picture is EngineTexture2D { KnownOpaque: true } && CoversTarget(camera);
        switch (camera.Clear)
        {
            case CameraClear.SolidColour when covering:
                // The picture is drawn over every pixel of the colour, so only the depths are cleared.
                Rlgl.DrawRenderBatchActive();
                GlClear(DepthBufferBit);
                break;
            case CameraClear.SolidColour:
                Raylib.ClearBackground(Colours.ToColor(camera.BackgroundColour));
                break;
            case CameraClear.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                GlClear(DepthBufferBit);
                break;
        }

        if (picture is not null)
        {
            DrawBackground(picture, camera.PixelWidth, camera.PixelHeight, toWindow: target is null && CoversTarget(camera));
        }

        // Begins a 3D pass; its matrices are then replaced with the engine camera's own.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        var projection = ProjectionOf(camera);
        var cameraView = ViewOf(camera);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(cameraView);
        viewProjection = Raymath.MatrixMultiply(cameraView, projection);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var (near, far) = ClipPlanesOf(camera);
        var volume = ViewVolume.Of(camera, near, far);
        (meshView, meshProjection) = (Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var renderer in meshRenderers)
        {
            DrawMesh(renderer, volume, camera.PixelHeight);
        }
        EndLit();
        Cull(null);
        Blend(true);
        Raylib.EndBlendMode();
        // Sprites are seen through meshes in front of them but do not hide each other by depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // A run of premultiplied pictures shares one blend, so the batch is handed over only where the blend changes.
        var premultipliedBlend = false;
        foreach (var sprite in sprites)
        {
            var premultiplied = TextureCache.IsPremultiplied(sprite.Sprite!.Texture);
            if (premultiplied != premultipliedBlend)
            {
                if (premultiplied)
                {
                    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                }
                else
                {
                    Raylib.EndBlendMode();
                }
                premultipliedBlend = premultiplied;
            }
            DrawSprite(sprite, premultiplied);
        }
        if (premultipliedBlend)
        {
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();

        if (target is not null)
        {
            Raylib.EndTextureMode();
            target.MarkDrawn();
        }
    }

    /// <summary>
    /// A camera's picture over its whole view. The camera picture behind a camera scene is opaque and is the largest
    /// thing the rasteriser draws in a frame: it goes through the shader that only samples, unblended, and from its
    /// nearest texel when it has the view's size, where neither the neighbours' weights nor the mip chain the
    /// colouring models use add anything. Each of these gives the pixels the blend and the library's shader would.
    /// A smaller picture stretched over the whole window is kept stretched while it stays the same.
    /// </summary>
    private void DrawBackground(ITexture picture, int width, int height, bool toWindow)
    {
        var texture = textures.Get(picture);
        var view = new Rectangle(0, 0, width, height);
        if (picture is not EngineTexture2D { KnownOpaque: true } opaque)
        {
            WidgetRenderer.DrawTexture(texture, TextureCache.IsPremultiplied(picture), view, 0, 0, 1, 1, Color.White);
            Rlgl.DrawRenderBatchActive();
            return;
        }
        var texelToPixel = opaque.Width == width && opaque.Height == height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(backdropShader);
        if (texelToPixel)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
        }
        if (!texelToPixel && toWindow)
        {
            stretchedBackdrop.Draw(texture, opaque.Version, width, height);
        }
        else
        {
            WidgetRenderer.DrawTexture(texture, false, view, 0, 0, 1, 1, Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        if (texelToPixel)
        {
            Raylib.SetTextureFilter(texture, TextureCache.FilterOf(opaque));
        }
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Whether the camera's view, where its background picture is drawn, is the whole of what it draws into.</summary>
    private static bool CoversTarget(EngineCamera camera) =>
        camera.PixelWidth >= Rlgl.GetFramebufferWidth() && camera.PixelHeight >= Rlgl.GetFramebufferHeight();

    /// <summary>
    /// Whether meshes are blended: an opaque one covers what is behind it either way, and unblended the window
    /// need not read the pixels under it.
    /// </summary>
    private void Blend(bool on)
    {
        if (on == blending)
        {
            return;
        }
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        blending = on;
    }

    /// <summary>Which faces the window leaves out: none (null), or those that turn one way on the screen.</summary>
    private void Cull(int? faces)
    {
        if (faces == culling)
        {
            return;
        }
        if (faces is { } side)
        {
            Rlgl.SetCullFace(side);
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
        }
        culling = faces;
    }

    private void DrawMesh(MeshRenderer renderer, ViewVolume volume, int pixelHeight)
    {
        if (renderer.GetComponent<MeshFilter>()?.Mesh is not { } mesh || meshes.Get(mesh) is not { } uploaded)
        {
            return;
        }
        var world = renderer.Transform.LocalToWorldMatrix;
        var scale = LargestScale(world);
        var centre = Vector3.Transform(uploaded.Centre, world);
        var radius = uploaded.Radius * scale;
        if (!volume.MaySee(centre, radius))
        {
            return;
        }
        if (mesh.Coarser is not null)
        {
            var pixelsPerUnit = volume.PixelsPerUnit(centre, radius, pixelHeight) * scale;
            while (mesh.Coarser is { } coarser && mesh.CoarserTolerance * pixelsPerUnit <= StrayPixels && meshes.Get(coarser) is { } drawn)
            {
                mesh = coarser;
                uploaded = drawn;
            }
        }
        var gpuMesh = uploaded.Mesh;
        var material = renderer.Material ?? new EngineMaterial();
        if (material.Shader == PageProjection.ShaderName)
        {
            EndLit();
            Cull(null);
            // The page's picture is drawn opaque.
            Blend(false);
            DrawProjectedMesh(renderer, material, gpuMesh);
            return;
        }
        var opaque = uploaded.Opaque && material.MainTexture is null && material.Colour.A == byte.MaxValue;
        Blend(!opaque);
        var solid = uploaded.Closed && opaque;
        if (solid && !volume.Reaches(centre, radius))
        {
            // The mirrored view turns the engine's front faces the way the window library calls back; a
            // mirroring placement turns them once more.
            Cull(world.GetDeterminant() > 0 ? CullFront : CullBack);
        }
        else
        {
            Cull(null);
        }
        var texture = material.MainTexture is { } picture ? textures.Get(picture).Id : TextureCache.White.Id;
        // Meshes are drawn with the blend for colours multiplied by alpha, as pictures are uploaded.
        DrawLit(gpuMesh, texture, Colours.Premultiply(Colours.ToColor(material.Colour)), material.Emission, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Draws a mesh with the lit shader, giving it the matrices and colour the library's own mesh drawing gives, but
    /// leaves the shader, the texture and the vertex arrays bound for the next mesh: the software rasteriser looks its
    /// state over again after each change, and the library's drawing binds and unbinds them all for every mesh.
    /// </summary>
    private void DrawLit(Raylib_cs.Mesh mesh, uint texture, Color colour, float emission, Matrix4x4 transform)
    {
        var locations = litShader.Locs;
        if (!litInUse)
        {
            Rlgl.EnableShader(litShader.Id);
            litInUse = true;
            litTexture = 0;
        }
        if (emission != emissionSet)
        {
            Rlgl.SetUniform(litEmission, &emission, (int)ShaderUniformDataType.Float, 1);
            emissionSet = emission;
        }
        var diffuse = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        // The same products in the same order as the library's, so every vertex lands where it did.
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        var modelView = Raymath.MatrixMultiply(model, meshView);
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(modelView, meshProjection));
        if (texture != litTexture)
        {
            var unit = 0;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(texture);
            Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
            litTexture = texture;
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    /// <summary>Unbinds what the meshes drawn with the lit shader left bound.</summary>
    private void EndLit()
    {
        if (!litInUse)
        {
            return;
        }
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        litInUse = false;
    }

    /// <summary>A mesh that wears a projected page: until it has a picture and the page's corners, it shows as plain paper.</summary>
    private void DrawProjectedMesh(MeshRenderer renderer, EngineMaterial material, Raylib_cs.Mesh gpuMesh)
    {
        ref var picture = ref projectionMaterial.Maps[(int)MaterialMapIndex.Albedo];
        picture.Texture = material.MainTexture is { } texture ? textures.Get(texture) : TextureCache.White;
        picture.Color = Color.White;
        for (var i = 0; i < projectionCorners.Length; i++)
        {
            var corner = material.GetVector(PageProjection.CornerParameters[i]);
            Raylib.SetShaderValue(projectionShader, projectionCorners[i], corner, ShaderUniformDataType.Vec4);
        }
        Raylib.SetShaderValueMatrix(projectionShader, projectionViewProjection, viewProjection);
        Raylib.DrawMesh(gpuMesh, projectionMaterial, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
    }

    private static float LargestScale(Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var y = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void DrawSprite(SpriteRenderer renderer, bool premultiplied)
    {
        var sprite = renderer.Sprite!;
        var texture = textures.Get(sprite.Texture);
        var size = sprite.WorldSize;
        var min = -sprite.Pivot * size;
        var max = min + size;
        var region = sprite.Region;
        var (u0, u1) = (region.X / texture.Width, region.XMax / texture.Width);
        var (v0, v1) = (region.Y / texture.Height, region.YMax / texture.Height);
        if (renderer.FlipX)
        {
            (min.X, max.X) = (max.X, min.X);
        }
        if (renderer.FlipY)
        {
            (min.Y, max.Y) = (max.Y, min.Y);
        }
        var world = renderer.Transform.LocalToWorldMatrix;
        var colour = Colours.ToColor(renderer.Colour);
        if (premultiplied)
        {
            colour = Colours.Premultiply(colour);
        }

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(world, min.X, min.Y, u0, v0);
        Corner(world, max.X, min.Y, u1, v0);
        Corner(world, max.X, max.Y, u1, v1);
        Corner(world, min.X, max.Y, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
