using System.Numerics;
using System.Runtime.CompilerServices;
using Glidepath.Engine;
using EngineColor = Glidepath.Engine.Color;

namespace Glidepath.Desktop;

/// <summary>
/// The scene renderer's work before the draw calls, needing no window: what the registry hands over for a frame,
/// sorted into one batch of Raylib matrices per mesh, solid and see-through apart and the rim-lit apart (they take
/// another setting of the shader), nearest batches first. Each
/// renderer's matrices are kept by its registry slot while its pose holds, so a still scene costs a copy per copy drawn.
/// Only values are kept: nothing of a scene outlives it here.
/// </summary>
internal sealed class SceneBatches
{
    public const int ShapeCount = 6; // in the order of PrimitiveShape
    public const int CubeMesh = 0, PlaneMesh = 4, CapsuleMesh = 5;
    // Each rounded shape comes in three levels of detail, chosen by how large a copy looks on screen: the radius of
    // its bounds in pixels from FullDetailPixels up gets every side, from CoarseDetailPixels up fewer, below that the
    // fewest. The cube and the plane have one mesh for all three.
    public const int Details = 3;
    public const int MeshCount = ShapeCount * Details;
    private const float FullDetailPixels = 28f, CoarseDetailPixels = 12f;

    // Every batch there can be, made at once: a mesh seen for the first time in the middle of a flight (a nearer
    // level of detail, a see-through copy) finds its batch ready.
    private const int Variants = 4; // solid or see-through, rim-lit or not
    private readonly Matrix4x4[] _unit = new Matrix4x4[MeshCount];
    private readonly Batch[] _batchByKey = new Batch[MeshCount * Variants];
    private readonly List<Batch> _batches = new(MeshCount * Variants);
    private readonly SceneDrawList _drawList = new();
    private readonly int[] _renderersOfShape = new int[ShapeCount];
    private Entry[] _entries = new Entry[1024];
    private RenderRegistry? _registry; // the one whose slots the entries follow
    private int _roomFor; // the registry's renderer count the batches last made room for

    public SceneBatches()
    {
        for (int i = 0; i < MeshCount; i++) _unit[i] = Matrix4x4.Identity;
        for (int mesh = 0; mesh < MeshCount; mesh++)
        {
            for (int variant = 0; variant < Variants; variant++)
            {
                var batch = new Batch { Mesh = mesh, Transparent = (variant & 1) != 0, RimLit = (variant & 2) != 0 };
                _batchByKey[mesh * Variants + variant] = batch;
                _batches.Add(batch);
            }
        }
    }

    public sealed class Batch
    {
        public int Mesh;
        public bool Transparent;
        /// <summary>Whether the copies take the scene's edge light (see <see cref="RimLight"/>).</summary>
        public bool RimLit;
        public Matrix4x4[] Matrices = new Matrix4x4[64];
        public int Count;
        /// <summary>Squared distance from the eye to the nearest centre among this frame's instances.</summary>
        public float Nearest;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Matrices.Length * 2);
            Matrices[Count++] = m;
        }
    }

    /// <summary>Every batch made so far, those with nothing this frame included, nearest first after <see cref="Collect"/>.</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>The shadows of the last <see cref="Collect"/>.</summary>
    public ReadOnlySpan<ShadowView> Shadows => _drawList.Shadows;

    /// <summary>The ground texts of the last <see cref="Collect"/>.</summary>
    public ReadOnlySpan<GroundTextView> GroundTexts => _drawList.GroundTexts;

    /// <summary>Copies of the last <see cref="Collect"/>, all batches together.</summary>
    public int Instances => _drawList.Renderers.Length;

    /// <summary>The matrix that fits a generated mesh to the unit box of its shape.</summary>
    public void SetUnit(int mesh, in Matrix4x4 fit) => _unit[mesh] = fit;

    public ref readonly Matrix4x4 UnitOf(int mesh) => ref _unit[mesh];

    public static bool HasDetails(int shape) => shape != CubeMesh && shape != PlaneMesh;

    public static int MeshIndex(int shape, int detail) => shape * Details + (HasDetails(shape) ? detail : 0);

    /// <param name="pixelsPerUnit">Screen pixels per unit of size one unit away (orthographic: at any distance).</param>
    public void Collect(RenderRegistry registry, in ViewVolume view, float pixelsPerUnit, bool orthographic)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            _batches[i].Count = 0;
            _batches[i].Nearest = float.MaxValue;
        }
        if (!ReferenceEquals(registry, _registry))
        {
            // Another world's slots and versions mean nothing here.
            Array.Clear(_entries);
            _registry = registry;
            _roomFor = 0;
        }
        if (registry.RendererCount > _roomFor) MakeRoom(registry);
        registry.Gather(view, _drawList);
        if (_entries.Length < _drawList.SlotCount) Array.Resize(ref _entries, Math.Max(_drawList.SlotCount, _entries.Length * 2));

        var renderers = _drawList.Renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            ref readonly var r = ref renderers[i];
            ref var entry = ref _entries[r.Slot];
            int shape = (int)r.Shape;
            if (entry.PoseVersion != r.PoseVersion || entry.Shape != shape)
            {
                entry.PoseVersion = r.PoseVersion;
                entry.ModelsReady = 0;
                if (entry.Shape != shape) ((Span<Batch?>)entry.Batches).Clear();
                entry.Shape = shape;
            }
            if (entry.Color != r.Color)
            {
                entry.ModelsReady = 0;
                if (IsTransparent(entry.Color) != IsTransparent(r.Color)) ((Span<Batch?>)entry.Batches).Clear();
                entry.Color = r.Color;
            }
            if (entry.RimLit != r.RimLit)
            {
                ((Span<Batch?>)entry.Batches).Clear();
                entry.RimLit = r.RimLit;
            }
            float d = Vector3.DistanceSquared(r.BoundsCentre, view.Eye);
            int detail = DetailFor(shape, r.BoundsRadius, d, pixelsPerUnit, orthographic);
            int mesh = MeshIndex(shape, detail);
            if ((entry.ModelsReady & (1 << detail)) == 0)
            {
                entry.Models[detail] = Coloured(RaylibSpace.Model(_unit[mesh] * registry.PlacementOf(r.Slot)), r.Color);
                entry.ModelsReady |= 1 << detail;
            }
            var batch = entry.Batches[detail] ??= BatchOf(mesh, IsTransparent(r.Color), r.RimLit);
            batch.Add(entry.Models[detail]);
            if (d < batch.Nearest) batch.Nearest = d;
        }
        SortNearestFirst();
    }

    /// <summary>Forgets the registry and what was kept for its renderers (the window is closing).</summary>
    public void Release()
    {
        Array.Clear(_entries);
        _registry = null;
        _drawList.Clear();
    }

    /// <summary>The level of detail for a copy whose bounds have <paramref name="radius"/> at a squared distance <paramref name="distanceSquared"/>.</summary>
    private static int DetailFor(int shape, float radius, float distanceSquared, float pixelsPerUnit, bool orthographic)
    {
        if (!HasDetails(shape)) return 0;
        float size = radius * pixelsPerUnit;
        float scale = orthographic ? 1f : distanceSquared; // compared squared: no root per copy
        float sizeSquared = size * size;
        if (sizeSquared >= FullDetailPixels * FullDetailPixels * scale) return 0;
        return sizeSquared >= CoarseDetailPixels * CoarseDetailPixels * scale ? 1 : 2;
    }

    // The software rasteriser tests depth before it shades, so what is drawn first hides what lies behind it for
    // free: near things go first, and a level-long ground or field, whose centre lies far ahead, goes late and is
    // shaded only where nothing stands on it. Insertion sort: the order barely changes from frame to frame.
    private void SortNearestFirst()
    {
        for (int i = 1; i < _batches.Count; i++)
        {
            var b = _batches[i];
            int j = i - 1;
            while (j >= 0 && _batches[j].Nearest > b.Nearest)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }
            _batches[j + 1] = b;
        }
    }

    /// <summary>What is kept per registry slot: its Raylib matrices while its placement holds, and its batches, per level of detail.</summary>
    private struct Entry
    {
        public DetailMatrices Models;
        public DetailBatches Batches;
        public int ModelsReady; // one bit per level of detail whose matrix is up to date
        public long PoseVersion; // the registry hands out versions from 1, so a fresh entry matches none
        public int Shape;
        public EngineColor Color;
        public bool RimLit;
    }

    [InlineArray(Details)]
    private struct DetailMatrices
    {
        private Matrix4x4 _element;
    }

    [InlineArray(Details)]
    private struct DetailBatches
    {
        private Batch? _element;
    }

    private Batch BatchOf(int mesh, bool transparent, bool rimLit) =>
        _batchByKey[mesh * Variants + (transparent ? 1 : 0) + (rimLit ? 2 : 0)];

    /// <summary>
    /// Grows each batch to hold every renderer of its shape, when the registry has more renderers than ever before
    /// (a level coming in): the copies coming into sight as the flight goes on never grow one.
    /// </summary>
    private void MakeRoom(RenderRegistry registry)
    {
        _roomFor = registry.RendererCount;
        Array.Clear(_renderersOfShape);
        for (int i = 0; i < registry.RendererCount; i++)
        {
            int shape = (int)registry.RendererAt(i).shape;
            if ((uint)shape < ShapeCount) _renderersOfShape[shape]++;
        }
        for (int i = 0; i < _batchByKey.Length; i++)
        {
            var batch = _batchByKey[i];
            int room = _renderersOfShape[batch.Mesh / Details];
            if (batch.Matrices.Length < room) Array.Resize(ref batch.Matrices, Math.Max(room, batch.Matrices.Length * 2));
        }
    }

    private static bool IsTransparent(EngineColor color) => color.A < 0.999f;

    // A placement's bottom row (0, 0, 0, 1) carries the copy's colour instead; the shader reads it and puts the row
    // back, so one draw takes copies of every colour.
    private static Matrix4x4 Coloured(Matrix4x4 model, EngineColor color)
    {
        model.M41 = color.R;
        model.M42 = color.G;
        model.M43 = color.B;
        model.M44 = color.A;
        return model;
    }
}
