using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Studio.Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Draws through raylib's GL layer. Each camera's draws are sorted (opaque by state, texture, mesh and
/// parent; then see-through ones back to front, except where their order cannot show: <see cref="SeeThroughOrder"/>)
/// and runs that share mesh, texture and state go out together:
/// runs of a small mesh (cubes, sprite quads) as one merged buffer (<see cref="MergedBatch"/>), built in the
/// parent's space for opaque copies under one parent so that moving the parent rebuilds nothing; runs of big
/// unlit see-through meshes of one texture (ribbons) as one buffer (<see cref="MergedMeshes"/>); runs of
/// bigger meshes as one instanced draw. 5,000 cubes cost a handful of calls. All of it is kept per camera
/// (<see cref="CameraDraws"/>) and redone only as far as the camera's kept list says it changed: a still
/// frame sorts, fills, uploads and compares nothing.
/// </summary>
internal sealed unsafe class RaylibBackend : IRenderBackend
{
    /// <summary>A draw's place in the order: sorted as a value (no comparison delegate), ties kept in collection order.</summary>
    internal struct SortKey : IComparable<SortKey>
    {
        /// <summary>
        /// From the top: bit 62 see-through, 54 to 61 order, 50 to 53 state; for opaque items also
        /// 32 to 47 texture, 8 to 31 mesh, 0 to 7 submesh.
        /// </summary>
        public long Key;
        /// <summary>
        /// Breaks ties between equal keys. It is 0 for opaque items, which leaves their order to
        /// the key and the index.
        /// </summary>
        public float Depth;
        /// <summary>
        /// Position in the camera's item list, since sorting moves the keys and not the items.
        /// </summary>
        public int Index;

        public readonly int CompareTo(SortKey other)
        {
            int c = Key.CompareTo(other.Key);
            if (c != 0) return c;
            c = Depth.CompareTo(other.Depth);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    private const int InstanceStride = InstanceData.Stride;
    // Meshes this small are merged into one buffer per run rather than instanced.
    private const int MergeMaxVertices = 64;
    private const int RlFloat = 0x1406;
    private const int EvictAfterFrames = 180;

    private readonly MeshShader? _shader, _mergedShader, _plainShader, _unlitShader;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, FrameReadback> _targets = new(ReferenceEqualityComparer.Instance);
    private int _nextMeshId = 1;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private readonly SeeThroughOrder _seeThrough = new();
    // Each camera's order, instances and merged buffers, kept while its draw list stays.
    private readonly Dictionary<Camera, CameraDraws> _cameraDraws = new(ReferenceEqualityComparer.Instance);
    private CameraDraws? _drawing;
    private DrawChange _change;
    private int _mergedUsed, _mergedMeshesUsed;
    private List<DrawItem>? _drawingItems;
    private int _frame;
    private readonly List<object> _evicted = new();
    private readonly List<KeptPicture> _kept = new();
    // A multisampled window (a GPU, where drawing is cheap anyway) cannot be copied: always drawn there.
    private bool? _canCopy;

    public RaylibBackend()
    {
        // On failure the shader fields stay null. DrawCamera and End3D test for that and do
        // nothing in 3D, while the 2D calls go on working.
        if (!GlFunctions.Load())
        {
            Log.Error("OpenGL entry points not found; 3D drawing is off");
            return;
        }
        var shader = new MeshShader(MeshShaderKind.Instanced);
        var mergedShader = new MeshShader(MeshShaderKind.Merged);
        var plainShader = new MeshShader(MeshShaderKind.MergedPlain);
        var unlitShader = new MeshShader(MeshShaderKind.MergedUnlit);
        // All four programs are needed, since DrawBatch picks among them per run; one failure
        // turns 3D off as a whole.
        if (!shader.Valid || !mergedShader.Valid || !plainShader.Valid || !unlitShader.Valid)
        {
            Log.Error("The mesh shader did not compile; 3D drawing is off");
            return;
        }
        _shader = shader;
        _mergedShader = mergedShader;
        _plainShader = plainShader;
        _unlitShader = unlitShader;
    }

    public bool IsWindowed => true;

    public void Clear(Core.Color color) => RL.ClearBackground(ToRaylib(color));

    public void DrawBackdrop(Texture2D texture)
    {
        var gpu = Texture(texture);
        // Our rows run bottom-up, raylib's 2D draws top-down: a negative source height flips it.
        var source = new Rectangle(0, 0, gpu.Width, -gpu.Height);
        var dest = new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawTexturePro(gpu.AsRaylib(), source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>
    /// The height is raised to at least 1 so that a window of zero height does not divide by zero.
    /// </summary>
    public int DrawCamera(Camera camera, DrawList list) => DrawCamera(camera, list, Screen.Width / (float)Math.Max(1, Screen.Height));

    public bool CanKeepScreen => _canCopy ??= GlFunctions.CanCopyScreen();

    public void KeepScreen(int copy)
    {
        while (_kept.Count <= copy) _kept.Add(new KeptPicture());
        _kept[copy].Keep(RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    public bool ShowKeptScreen(int copy) => copy < _kept.Count && _kept[copy].Draw(RL.GetRenderWidth(), RL.GetRenderHeight());

    public void DrawCameraInto(Camera camera, DrawList list, Texture2D target)
    {
        if (!_targets.TryGetValue(target, out var frame) || frame.Width != target.Width || frame.Height != target.Height)
        {
            frame?.Release();
            _targets[target] = frame = new FrameReadback(target.Width, target.Height);
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(frame.Texture);
        RL.ClearBackground(ToRaylib(camera.Background));
        DrawCamera(camera, list, target.Width / (float)target.Height);
        End3D();
        Rlgl.DrawRenderBatchActive();
        frame.Finish(camera, target);
    }

    public void CollectInto(Camera camera, Texture2D target)
    {
        if (_targets.TryGetValue(target, out var frame) && frame.Width == target.Width && frame.Height == target.Height)
            frame.Collect(camera, target);
    }

    private int DrawCamera(Camera camera, DrawList list, float aspect)
    {
        _frame = Time.FrameCount;
        if (_shader is null || _mergedShader is null || _plainShader is null || _unlitShader is null) return 0;
        Rlgl.DrawRenderBatchActive();
        GlFunctions.ClearDepth();
        if (list.Items.Count == 0) return 0;

        var items = list.Items;
        var viewProjection = _viewProjection = Convention.ViewProjection(camera, aspect);
        _cameraPosition = camera.Transform.Position;
        if (!_cameraDraws.TryGetValue(camera, out var draws)) _cameraDraws[camera] = draws = new CameraDraws();
        draws.LastUsedFrame = _frame;
        // A list that did not change keeps its order, instances and buffers; one whose poses moved keeps its
        // order too unless see-through draws (sorted far to near) moved.
        var change = _change = draws.Take(list);
        bool sort = change == DrawChange.Content || (change != DrawChange.None && draws.HasSeeThrough);
        if (sort)
        {
            Sort(draws, items, camera.ViewMatrix);
            FindRuns(draws, items);
        }
        if (change != DrawChange.None) FillInstances(draws, items, local: sort || change >= DrawChange.LocalPoses);

        SetCameraUniforms(_shader, viewProjection);
        SetCameraUniforms(_mergedShader, viewProjection);
        SetCameraUniforms(_plainShader, viewProjection);
        SetCameraUniforms(_unlitShader, viewProjection);
        Rlgl.ActiveTextureSlot(0);
        // See-through draws never write depth: with nothing opaque in the list the depth buffer stays as
        // cleared, every test would pass, and software GL saves reading it for each of their pixels.
        if (draws.OpaqueCount > 0) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        GlFunctions.FrontFace(Convention.FrontFaceWinding);

        _mergedUsed = _mergedMeshesUsed = 0;
        _drawing = draws;
        _drawingItems = items;
        int calls = 0;
        var span = CollectionsMarshal.AsSpan(items);
        foreach (var run in draws.Runs)
            calls += DrawBatch(span[draws.Keys[run.Start].Index], run.Start, run.Count, run.Mixed);
        _drawing = null;
        _drawingItems = null;
        return calls;
    }

    public void End3D()
    {
        if (_shader is null) return;
        // Hand raylib's 2D drawing back the state it expects.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
        GlFunctions.FrontFace(GlFunctions.Ccw);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        // GL also applies the depth mask to clears, so leaving it off after a see-through run
        // would keep the next depth clear from working.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        if (_frame % 60 == 0) Evict();
    }

    /// <summary>
    /// Copies a rectangle of the screen into target.Pixels, with y and destY counted from the
    /// bottom. Pixels outside the screen or the target are skipped, so the rectangle may hang over
    /// any edge. Apply is not called here.
    /// </summary>
    public void ReadScreen(Texture2D target, int x, int y, int w, int h, int destX, int destY, bool opaque)
    {
        Rlgl.DrawRenderBatchActive();
        int sw = RL.GetRenderWidth(), sh = RL.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(sw, sh); // top-down rows
        try
        {
            for (int row = 0; row < h; row++)
            {
                int sy = y + row, ty = destY + row;
                // The unsigned cast checks both ends at once: -1 becomes 4294967295 and fails the
                // test.
                if ((uint)sy >= (uint)sh || (uint)ty >= (uint)target.Height) continue;
                // Flips bottom-up rows to the buffer's top-down ones: on a screen 720 high, sy 0
                // reads row 719.
                byte* src = pixels + (long)(sh - 1 - sy) * sw * 4;
                for (int col = 0; col < w; col++)
                {
                    int sx = x + col, tx = destX + col;
                    if ((uint)sx >= (uint)sw || (uint)tx >= (uint)target.Width) continue;
                    int i = (ty * target.Width + tx) * 4;
                    byte* s = src + sx * 4;
                    target.Pixels[i] = s[0];
                    target.Pixels[i + 1] = s[1];
                    target.Pixels[i + 2] = s[2];
                    target.Pixels[i + 3] = opaque ? (byte)255 : s[3];
                }
            }
        }
        finally
        {
            // raylib allocated the pixels, so its own allocator has to free them.
            RL.MemFree(pixels);
        }
    }

    public (int width, int height) ReadScreenRaw(ref byte[] bgra)
    {
        Rlgl.DrawRenderBatchActive();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (bgra.Length < w * h * 4) bgra = new byte[w * h * 4];
        if (GlFunctions.CanReadPixels)
        {
            fixed (byte* p = bgra) GlFunctions.ReadPixelsBgra(0, 0, w, h, p);
            return (w, h);
        }
        byte* pixels = Rlgl.ReadScreenPixels(w, h); // RGBA, top-down rows: turned to BGRA bottom-up as GL reads them
        try
        {
            for (int row = 0; row < h; row++)
                Headless.HeadlessBackend.RgbaToBgra(new ReadOnlySpan<byte>(pixels + (long)(h - 1 - row) * w * 4, w * 4), bgra.AsSpan(row * w * 4, w * 4));
        }
        finally { RL.MemFree(pixels); }
        return (w, h);
    }

    public void Release()
    {
        foreach (var m in _meshes.Values) m.Release();
        foreach (var t in _textures.Values) t.Release();
        foreach (var frame in _targets.Values) frame.Release();
        _targets.Clear();
        foreach (var kept in _kept) kept.Release();
        _kept.Clear();
        foreach (var draws in _cameraDraws.Values) draws.Release();
        _cameraDraws.Clear();
        _meshes.Clear();
        _textures.Clear();
        _shader?.Unload();
        _mergedShader?.Unload();
        _plainShader?.Unload();
        _unlitShader?.Unload();
        OverlayText.Release();
    }

    // ---- Sorting and batching -------------------------------------------------------------------------

    private void Sort(CameraDraws draws, List<DrawItem> items, Matrix4x4 view)
    {
        int n = draws.Count = items.Count;
        if (draws.Keys.Length < n) draws.Keys = new SortKey[Math.Max(n, draws.Keys.Length * 2)];
        var keys = draws.Keys;
        var span = CollectionsMarshal.AsSpan(items);
        int opaque = 0;
        for (int i = 0; i < n; i++)
            if (span[i].Material.Blend == BlendMode.Opaque) opaque++;
        draws.OpaqueCount = opaque;
        // Opaque draws first, then the see-through ones, each part in the order collected.
        int nextOpaque = 0, nextSee = opaque;
        for (int i = 0; i < n; i++)
        {
            ref var it = ref span[i];
            var gpu = Mesh(it.Mesh);
            int tex = it.Texture is null ? 0 : (int)Texture(it.Texture).Id;
            bool see = it.Material.Blend != BlendMode.Opaque;
            var space = SpaceOf(it);
            long order = Math.Clamp(it.Order + 128, 0, 255);
            // Opaque first, then by order; opaque within that by state, texture and mesh so runs batch.
            long key = (see ? 1L : 0L) << 62 | order << 54 | (long)StateBits(it.Material) << 50;
            if (!see) key |= (long)(tex & 0xFFFF) << 32 | (long)(gpu.Id & 0xFFFFFF) << 8 | (long)(it.SubMesh & 0xFF);
            // See-through: far first. Opaque: grouped by space, so a parent's copies run together.
            float depth = see ? -Vector3.Transform(it.World.Translation, view).Z : space is null ? 0f : RuntimeHelpers.GetHashCode(space);
            keys[see ? nextSee++ : nextOpaque++] = new SortKey { Key = key, Depth = depth, Index = i };
        }
        new Span<SortKey>(keys, 0, opaque).Sort();
        var seeThrough = new Span<SortKey>(keys, opaque, n - opaque);
        if (!_seeThrough.TryOrder(seeThrough, items)) seeThrough.Sort();
    }

    /// <summary>Splits the sorted draws into the runs that go out together.</summary>
    private static void FindRuns(CameraDraws draws, List<DrawItem> items)
    {
        var span = CollectionsMarshal.AsSpan(items);
        var keys = draws.Keys;
        int n = draws.Count, start = 0;
        draws.Runs.Clear();
        draws.HasInstancedRuns = false;
        while (start < n)
        {
            int end = start + 1;
            ref var first = ref span[keys[start].Index];
            while (end < n && SameBatch(first, span[keys[end].Index])) end++;
            bool mixed = false;
            if (end == start + 1 && MergesMixed(first))
                while (end < n && SameMixedRun(first, span[keys[end].Index])) { end++; mixed = true; }
            if (!mixed && !Merges(first, end - start)) draws.HasInstancedRuns = true;
            draws.Runs.Add(new CameraDraws.Run(start, end - start, mixed));
            start = end;
        }
    }

    /// <summary>
    /// The space a draw is merged in: its parent's for opaque small meshes under one, so moving the parent
    /// rebuilds nothing; null (the world's) for the rest.
    /// </summary>
    private static Core.Transform? SpaceOf(in DrawItem it) =>
        it.Space is not null && it.Material.Blend == BlendMode.Opaque && it.Mesh.VertexCount <= MergeMaxVertices ? it.Space : null;

    private static bool Merges(in DrawItem first, int count) => count > 1 && first.Mesh.VertexCount <= MergeMaxVertices;

    private static void SetCameraUniforms(MeshShader shader, Matrix4x4 viewProjection)
    {
        // Uniforms belong to the program in use, so it must be enabled before they are set.
        Rlgl.EnableShader(shader.Shader.Id);
        // System.Numerics multiplies row vectors from the left, while the shader multiplies column
        // vectors from the right, hence the transpose.
        Rlgl.SetUniformMatrix(shader.ViewProjection, Matrix4x4.Transpose(viewProjection));
        // Negated because the shader takes the dot product with the direction towards the light.
        SetVec3(shader.ToLight, -Graphics.LightDirection);
        SetVec3(shader.LightColor, new Vector3(Graphics.LightColor.R, Graphics.LightColor.G, Graphics.LightColor.B));
        SetVec3(shader.Ambient, new Vector3(Graphics.AmbientColor.R, Graphics.AmbientColor.G, Graphics.AmbientColor.B));
        // Texture unit 0, the slot DrawBatch binds to.
        int sampler = 0;
        Rlgl.SetUniform(shader.Texture, &sampler, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Packs the state into the four bits the sort key leaves for it. Blend values must stay below
    /// 4, or they would run into the two-sided flag.
    /// </summary>
    private static int StateBits(Material m) =>
        (int)m.Blend | (m.TwoSided ? 4 : 0) | (m.Unlit ? 8 : 0);

    // Big unlit see-through meshes of one texture and state (ribbons) go out as one merged buffer.
    private static bool MergesMixed(in DrawItem a) =>
        a.Material.Blend != BlendMode.Opaque && a.Material.Unlit && a.Mesh.VertexCount > MergeMaxVertices;

    private static bool SameMixedRun(in DrawItem a, in DrawItem b) =>
        MergesMixed(b) && ReferenceEquals(a.Texture, b.Texture) && StateBits(a.Material) == StateBits(b.Material) && a.Order == b.Order;

    private static bool SameBatch(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.SubMesh == b.SubMesh && ReferenceEquals(a.Texture, b.Texture)
        && StateBits(a.Material) == StateBits(b.Material) && ReferenceEquals(SpaceOf(a), SpaceOf(b));

    /// <summary>
    /// Writes each draw's instance in sorted order, for the runs drawn instanced (in the world) and for the
    /// merged buffers (in each draw's own space). With <paramref name="local"/> unset only world poses moved:
    /// the instances of draws merged in their parent's space are left as they are.
    /// </summary>
    private static void FillInstances(CameraDraws draws, List<DrawItem> items, bool local)
    {
        int n = draws.Count;
        if (draws.Instances.Length < n)
        {
            draws.Instances = new InstanceData[Math.Max(n, draws.Instances.Length * 2)];
            draws.LocalInstances = new InstanceData[draws.Instances.Length];
            local = true;
        }
        var span = CollectionsMarshal.AsSpan(items);
        var keys = draws.Keys;
        var world = draws.Instances;
        var own = draws.LocalInstances;
        bool instanced = draws.HasInstancedRuns;
        for (int k = 0; k < n; k++)
        {
            ref var it = ref span[keys[k].Index];
            var space = SpaceOf(it);
            if (!local && !instanced && space is not null) continue;
            var instance = new InstanceData
            {
                Model = it.World,
                Color = new Vector4(it.Color.R, it.Color.G, it.Color.B, it.Color.A),
                Uv = it.Uv == default ? new Vector4(1, 1, 0, 0) : it.Uv,
            };
            world[k] = instance;
            if (space is null) own[k] = instance;
            else if (local) own[k] = instance with { Model = it.Local };
        }
        if (!instanced) return;
        if (draws.InstanceVbo == 0 || n > draws.InstanceCapacity)
        {
            if (draws.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(draws.InstanceVbo);
            draws.InstanceCapacity = Math.Max(n, Math.Max(1024, draws.InstanceCapacity * 2));
            draws.InstanceVbo = Rlgl.LoadVertexBuffer(null, draws.InstanceCapacity * InstanceStride, true);
        }
        fixed (InstanceData* p = world) Rlgl.UpdateVertexBuffer(draws.InstanceVbo, p, n * InstanceStride, 0);
    }

    private int DrawBatch(in DrawItem first, int start, int count, bool mixed)
    {
        var m = first.Material;

        // Blend changes make rlgl flush its 2D batch, which unbinds the program: set blending first.
        switch (m.Blend)
        {
            case BlendMode.Opaque: Rlgl.DisableColorBlend(); Rlgl.EnableDepthMask(); break;
            case BlendMode.Transparent: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); Rlgl.DisableDepthMask(); break;
            case BlendMode.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); Rlgl.DisableDepthMask(); break;
        }
        if (m.TwoSided) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); }

        var tex = first.Texture ?? Render.Texture2D.White;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture(tex).Id);

        if (mixed) return DrawMergedMeshes(first, start, count);
        if (Merges(first, count)) return DrawMerged(first, start, count);
        UseShader(_shader!, m);

        var gpu = Mesh(first.Mesh);
        gpu.Sync(first.Mesh);
        int indexCount = gpu.SubMeshCount(first.SubMesh);
        if (indexCount == 0) return 0;

        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.EnableVertexBuffer(_drawing!.InstanceVbo);
        int baseOffset = start * InstanceStride;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(MeshShader.Model + c, 4, RlFloat, false, InstanceStride, baseOffset + (int)c * 16);
            Rlgl.EnableVertexAttribute(MeshShader.Model + c);
            Rlgl.SetVertexAttributeDivisor(MeshShader.Model + c, 1);
        }
        Rlgl.SetVertexAttribute(MeshShader.InstanceColor, 4, RlFloat, false, InstanceStride, baseOffset + 64);
        Rlgl.EnableVertexAttribute(MeshShader.InstanceColor);
        Rlgl.SetVertexAttributeDivisor(MeshShader.InstanceColor, 1);
        Rlgl.SetVertexAttribute(MeshShader.InstanceUv, 4, RlFloat, false, InstanceStride, baseOffset + 80);
        Rlgl.EnableVertexAttribute(MeshShader.InstanceUv);
        Rlgl.SetVertexAttributeDivisor(MeshShader.InstanceUv, 1);
        GlFunctions.DrawElementsInstanced(indexCount, gpu.SubMeshOffset(first.SubMesh) * (long)sizeof(int), count);
        return 1;
    }

    private int DrawMerged(in DrawItem first, int start, int count)
    {
        var draws = _drawing!;
        if (_mergedUsed == draws.Merged.Count) draws.Merged.Add(new MergedBatch());
        var batch = draws.Merged[_mergedUsed++];
        batch.LastUsedFrame = _frame;
        var m = first.Material;
        var space = SpaceOf(first);
        // A batch in its parent's space stays as built while only world poses moved (the workspace following
        // the tracker); one in the world's follows them; none is even compared while nothing changed.
        bool sync = !batch.Built || _change switch
        {
            DrawChange.Content or DrawChange.LocalPoses => true,
            DrawChange.Poses => space is null,
            _ => false,
        };
        if (sync) batch.Sync(first.Mesh, first.SubMesh, new ReadOnlySpan<InstanceData>(draws.LocalInstances, start, count), m.Blend == BlendMode.Opaque);
        bool untextured = first.Texture is null || ReferenceEquals(first.Texture, Render.Texture2D.White);
        var shader = m.Unlit ? _unlitShader! : untextured && !m.TwoSided && batch.FlatNormals ? _plainShader! : _mergedShader!;
        UseShader(shader, m);
        if (space is null) return batch.Draw(_cameraPosition, cullBackFaces: !m.TwoSided);

        // In the parent's space: its matrix goes into the projection and the light is turned into that space
        // (exact for a turned, evenly scaled parent, as a workspace is); the camera is looked at from there.
        var toWorld = space.LocalToWorld;
        Rlgl.SetUniformMatrix(shader.ViewProjection, Matrix4x4.Transpose(toWorld * _viewProjection));
        SetVec3(shader.ToLight, Vector3.Normalize(Vector3.Transform(-Graphics.LightDirection, Quaternion.Inverse(space.Rotation))));
        var camera = Matrix4x4.Invert(toWorld, out var toLocal) ? Vector3.Transform(_cameraPosition, toLocal) : _cameraPosition;
        int calls = batch.Draw(camera, cullBackFaces: !m.TwoSided);
        Rlgl.SetUniformMatrix(shader.ViewProjection, Matrix4x4.Transpose(_viewProjection));
        SetVec3(shader.ToLight, -Graphics.LightDirection);
        return calls;
    }

    private int DrawMergedMeshes(in DrawItem first, int start, int count)
    {
        var draws = _drawing!;
        if (_mergedMeshesUsed == draws.MergedMeshes.Count) draws.MergedMeshes.Add(new MergedMeshes());
        var run = draws.MergedMeshes[_mergedMeshesUsed++];
        run.LastUsedFrame = _frame;
        // In the world's space: it follows any change of the list.
        if (!run.Built || _change != DrawChange.None) run.Sync(new ReadOnlySpan<SortKey>(draws.Keys, start, count), _drawingItems!);
        UseShader(_unlitShader!, first.Material);
        return run.Draw();
    }

    private static void UseShader(MeshShader shader, Material m)
    {
        Rlgl.EnableShader(shader.Shader.Id);
        int unlit = m.Unlit ? 1 : 0;
        Rlgl.SetUniform(shader.Unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
    }

    // ---- GPU copies ---------------------------------------------------------------------------------

    private GpuMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = new GpuMesh(_nextMeshId++);
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    private GpuTexture Texture(Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu)) _textures[texture] = gpu = new GpuTexture();
        gpu.LastUsedFrame = _frame;
        // Runs at each lookup, so the copy is brought up to date before its id or size is read.
        gpu.Sync(texture);
        return gpu;
    }

    /// <summary>Frees GPU copies of meshes and textures nothing has drawn for a while.</summary>
    private void Evict()
    {
        // A camera showing its kept copy draws nothing for a long while, yet draws its list again the moment
        // it changes: the meshes and textures in the lists of cameras still in use stay on the GPU.
        foreach (var (camera, _) in _cameraDraws)
            if (camera.IsActiveAndEnabled) KeepInUse(camera.Draws);
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames) { gpu.Release(); _evicted.Add(mesh); }
        foreach (var mesh in _evicted) _meshes.Remove((Mesh)mesh);
        _evicted.Clear();
        foreach (var (tex, gpu) in _textures)
            if (_frame - gpu.LastUsedFrame > EvictAfterFrames) { gpu.Release(); _evicted.Add(tex); _seeThrough.Forget(tex); }
        foreach (var tex in _evicted) _textures.Remove((Texture2D)tex);
        _evicted.Clear();
        foreach (var (camera, draws) in _cameraDraws)
        {
            // A camera showing a kept picture draws nothing for a long while: what it keeps stays for when it
            // draws again (building thousands of cubes afresh would show), unless it is gone.
            if (_frame - draws.LastUsedFrame > EvictAfterFrames)
            {
                if (!camera.IsActiveAndEnabled) { draws.Release(); _evicted.Add(camera); }
                continue;
            }
            // Every buffer a drawing uses is touched by it, so the unused ones are the last in each list.
            while (draws.Merged.Count > 0 && _frame - draws.Merged[^1].LastUsedFrame > EvictAfterFrames)
            {
                draws.Merged[^1].Release();
                draws.Merged.RemoveAt(draws.Merged.Count - 1);
            }
            while (draws.MergedMeshes.Count > 0 && _frame - draws.MergedMeshes[^1].LastUsedFrame > EvictAfterFrames)
            {
                draws.MergedMeshes[^1].Release();
                draws.MergedMeshes.RemoveAt(draws.MergedMeshes.Count - 1);
            }
        }
        foreach (var camera in _evicted) _cameraDraws.Remove((Camera)camera);
        _evicted.Clear();
    }

    private void KeepInUse(DrawList list)
    {
        foreach (ref readonly var it in CollectionsMarshal.AsSpan(list.Items))
        {
            if (_meshes.TryGetValue(it.Mesh, out var mesh)) mesh.LastUsedFrame = _frame;
            if (_textures.TryGetValue(it.Texture ?? Render.Texture2D.White, out var texture)) texture.LastUsedFrame = _frame;
        }
    }

    /// <summary>True while the mesh has a copy on the GPU (for tests).</summary>
    internal bool HoldsOnGpu(Mesh mesh) => _meshes.ContainsKey(mesh);

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static Raylib_cs.Color ToRaylib(Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
