/*
 * Draws the editor's part of the window through Raylib, in two passes: one in the level's space
 * for markers, paths, outlines and the handle, and one in pixels for labels, the selection box and
 * the panels. The interface itself draws nothing; its command list is replayed here in order, so
 * layout and input stay elsewhere. Load has to run with a window open, because it measures the
 * font and hands the character width back to the interface. The level pass also keeps the scene
 * renderer, and the pixel pass waits for it before it renders prop pictures in a small world of
 * their own. Unload releases the textures, the font and that world.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Glidepath.Desktop;
using Glidepath.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Glidepath.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Glidepath.Authoring.Editor;

/// <summary>
/// The editor in the window: over the level the game's renderer draws, the selection's outline and handle, markers for
/// empty objects, the validator's paths; over the picture, the panels the editor's interface laid out. The props'
/// pictures for the palette are drawn once each, a few a frame, by the same renderer.
/// </summary>
public sealed unsafe class EditorLayer(EditorSession session) : IDrawLayer
{
    private const int ThumbPixels = 96;
    /// <summary>
    /// Spreads the palette's pictures over several frames so that opening the editor does not
    /// stall: 20 props take four frames, as 6, 6, 6 and 2.
    /// </summary>
    private const int ThumbsPerFrame = 6;

    private Font _font;
    private bool _fontLoaded;
    /// <summary>
    /// The picture at index i belongs to the palette's prop i, and a Picture command carries that
    /// same index. Pictures are only appended, in palette order, so the count is also the next prop
    /// to draw.
    /// </summary>
    private readonly List<RenderTexture2D> _thumbs = new();
    private World? _thumbWorld;
    private Camera? _thumbCamera;
    /// <summary>
    /// Reused for each string drawn and grown when one does not fit, so drawing text does not
    /// allocate every frame.
    /// </summary>
    private byte[] _utf8 = new byte[256];
    private SceneRenderer? _scene;

    /// <summary>
    /// Picks a monospaced font, or Raylib's built-in one when none is found or it fails to load.
    /// The glyphs are rasterised at 28 pixels, twice the 14 they are drawn at, and bilinear
    /// filtering smooths the reduction.
    /// </summary>
    public void Load()
    {
        string? file = FindFont();
        if (file != null)
        {
            _font = LoadFontEx(file, 28, null, 0);
            _fontLoaded = IsFontValid(_font);
            if (_fontLoaded) SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        var font = _fontLoaded ? _font : GetFontDefault();
        // Measured with the same size and zero spacing as the drawing, over ten characters and
        // divided by ten. The interface cuts text and places the caret by this width, so it must
        // match what Text draws.
        session.Editor.Gui.CharWidth = MeasureTextEx(font, "MMMMMMMMMM", EditorGui.FontSize, 0).X / 10f;
    }

    /// <summary>
    /// Tries a known path first, then asks fontconfig's fc-match for the system's monospace font.
    /// Null means none was found, which covers fc-match not being installed: the failed start is
    /// caught below.
    /// </summary>
    private static string? FindFont()
    {
        foreach (var known in (ReadOnlySpan<string>)["/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf"])
            if (File.Exists(known)) return known;
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", "monospace"]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(start);
            // Output is read to its end before the wait, since a process blocked on a full pipe
            // would not exit.
            string path = p?.StandardOutput.ReadToEnd().Trim() ?? "";
            p?.WaitForExit(2000);
            return File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public void Unload()
    {
        // The list is emptied along with the textures, so no index can reach a released one. Only
        // a font loaded here is unloaded; the built-in one belongs to Raylib.
        foreach (var t in _thumbs) UnloadRenderTexture(t);
        _thumbs.Clear();
        if (_fontLoaded) UnloadFont(_font);
        _thumbWorld?.Dispose();
    }

    // ---------------------------------------------------------------- over the level

    public void DrawWorld(World world, SceneRenderer scene)
    {
        _scene = scene;
        // While the edited level is being flown, another world is drawn, and the selection and
        // markers do not belong to it.
        if (world != session.Editor.World) return;
        var editor = session.Editor;
        // Markers and paths are drawn without the depth test so they show through the level,
        // outlines with it so geometry can hide them, and the handle without it again so it can
        // always be seen. The test is left on for whatever draws next.
        Depth(false);
        foreach (var m in editor.Picking.Markers)
            if (!m.IsDestroyed) DrawSphereWires(RaylibSpace.Point(m.Transform.Position), Picking.MarkerRadius, 6, 8, new RlColor(255, 214, 10, 200));
        if (editor.Validation is { } v) DrawPaths(v);
        Depth(true);
        foreach (var go in editor.Selection)
        {
            // A selected object may have been taken out of the file or destroyed; it gets no
            // outline.
            if (!editor.Document.Holds(go)) continue;
            Outline(go, go == editor.Primary ? new RlColor(255, 170, 40, 255) : new RlColor(90, 170, 255, 255));
        }
        Depth(false);
        DrawHandle(editor);
        Depth(true);
    }

    // The batch drawn so far keeps the depth test it was drawn with: it goes out before the test changes.
    private static void Depth(bool on)
    {
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    private static void Outline(GameObject go, RlColor color)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // An object with nothing to render, or with more than 400 renderers, gets a single box
        // around its bounds instead of one box per renderer.
        if (renderers.Length == 0 || renderers.Length > 400)
        {
            var b = Picking.BoundsOf(go);
            DrawBoundingBox(new BoundingBox(RaylibSpace.Point(new Vector3(b.Min.X, b.Min.Y, b.Max.Z)), RaylibSpace.Point(new Vector3(b.Max.X, b.Max.Y, b.Min.Z))), color);
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorldMatrix;
            // Half the height of the shape before scaling: a capsule is 2 units tall, a plane is
            // given a thin 0.01, and other shapes are 1. The corners go through the object's
            // matrix, so the box turns and scales with it.
            float hy = r.shape == PrimitiveShape.Capsule ? 1f : r.shape == PrimitiveShape.Plane ? 0.005f : 0.5f;
            for (int i = 0; i < 8; i++)
            {
                // Bits 0, 1 and 2 of the index choose the side on x, y and z: corner 5 (binary
                // 101) is +x, -y, +z.
                var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -hy : hy, (i & 4) == 0 ? -0.5f : 0.5f);
                corners[i] = RaylibSpace.Point(Vector3.Transform(local, m));
            }
            for (int i = 0; i < 8; i++)
            {
                // Joins a corner to its neighbour along an axis only from the side whose bit is
                // clear, so each of the 12 edges is drawn once: corner 0 starts three, corner 7
                // none.
                if ((i & 1) == 0) DrawLine3D(corners[i], corners[i | 1], color);
                if ((i & 2) == 0) DrawLine3D(corners[i], corners[i | 2], color);
                if ((i & 4) == 0) DrawLine3D(corners[i], corners[i | 4], color);
            }
        }
    }

    private static void DrawHandle(LevelEditor editor)
    {
        if (editor.Viewport.Pivot is not { } pivot) return;
        float length = editor.Viewport.HandleLength(pivot);
        var hot = editor.Viewport.Hot;
        var p = RaylibSpace.Point(pivot);
        RlColor Lit(HandlePart part, RlColor c) => hot == part ? new RlColor(255, 240, 120, 255) : c;
        if (editor.Mode == HandleMode.Rotate)
        {
            var ring = Lit(HandlePart.Ring, new RlColor(80, 220, 90, 255));
            const int steps = 48;
            for (int i = 0; i < steps; i++)
            {
                // The ring lies flat in the XZ plane, as 48 short tubes of 7.5 degrees each, with
                // angle zero on +Z.
                float a0 = i * MathF.Tau / steps, a1 = (i + 1) * MathF.Tau / steps;
                var q0 = pivot + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * length;
                var q1 = pivot + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * length;
                DrawCylinderEx(RaylibSpace.Point(q0), RaylibSpace.Point(q1), length * 0.012f, length * 0.012f, 4, ring);
            }
            return;
        }
        float thick = length * 0.018f;
        ReadOnlySpan<(HandlePart Part, Vector3 Axis, RlColor Color)> axes =
        [
            (HandlePart.AxisX, Vector3.UnitX, new RlColor(235, 70, 60, 255)),
            (HandlePart.AxisY, Vector3.UnitY, new RlColor(80, 220, 90, 255)),
            (HandlePart.AxisZ, Vector3.UnitZ, new RlColor(70, 130, 255, 255)),
        ];
        foreach (var (part, axis, color) in axes)
        {
            var c = Lit(part, color);
            var end = RaylibSpace.Point(pivot + axis * length);
            DrawCylinderEx(p, end, thick, thick, 6, c);
            // Scale ends each axis in a cube; otherwise a cone tapers from the axis end to 1.18
            // times its length.
            if (editor.Mode == HandleMode.Scale) DrawCube(end, thick * 5, thick * 5, thick * 5, c);
            else DrawCylinderEx(end, RaylibSpace.Point(pivot + axis * length * 1.18f), thick * 3.2f, 0, 8, c);
        }
        if (editor.Mode == HandleMode.Move)
        {
            float a = length * 0.2f, b = length * 0.45f;
            var c = Lit(HandlePart.Plane, new RlColor(255, 200, 60, 160));
            var q0 = RaylibSpace.Point(pivot + new Vector3(a, 0, a));
            var q1 = RaylibSpace.Point(pivot + new Vector3(b, 0, a));
            var q2 = RaylibSpace.Point(pivot + new Vector3(b, 0, b));
            var q3 = RaylibSpace.Point(pivot + new Vector3(a, 0, b));
            // Each half of the square is drawn in both windings, because back faces are culled and
            // the patch must show from above and below.
            DrawTriangle3D(q0, q1, q2, c);
            DrawTriangle3D(q0, q2, q3, c);
            DrawTriangle3D(q2, q1, q0, c);
            DrawTriangle3D(q3, q2, q0, c);
        }
        else DrawCube(p, thick * 6, thick * 6, thick * 6, Lit(HandlePart.Uniform, new RlColor(230, 230, 230, 255)));
    }

    private static void DrawPaths(ValidationOverlay overlay)
    {
        foreach (var flight in overlay.Flights)
        {
            var path = flight.Path;
            for (int i = 1; i < path.Count; i++)
            {
                // A segment takes the colour of the state at its start, so a path of n points has
                // n - 1 segments. A single point leaves just the end ball.
                var c = LevelPicture.StateColor(path[i - 1].State);
                DrawLine3D(RaylibSpace.Point(path[i - 1].Position), RaylibSpace.Point(path[i].Position), SceneRenderer.ToRaylib(c));
                DrawCylinderEx(RaylibSpace.Point(path[i - 1].Position), RaylibSpace.Point(path[i].Position), 0.25f, 0.25f, 4, SceneRenderer.ToRaylib(c));
            }
            if (path.Count > 0) DrawSphere(RaylibSpace.Point(path[^1].Position), 1.6f, SceneRenderer.ToRaylib(ValidationOverlay.ColorOf(flight)));
        }
    }

    // ---------------------------------------------------------------- over the picture

    public void DrawScreen(World world, int width, int height)
    {
        var editor = session.Editor;
        if (world != editor.World)
        {
            Text(8, 8, session.Playing?.Autopilot == true ? "autopilot flying the level as edited - Esc: back to the editor" : "flying the level as edited - Esc: back to the editor", new RlColor(255, 255, 255, 230));
            return;
        }
        // Done before the panel commands are replayed, so none of this frame's clip rectangles can
        // cut into the pictures.
        if (_thumbs.Count < editor.Palette.Props.Count && _scene != null) DrawThumbs(editor);
        if (editor.Validation is { } v) FlightLabels(editor, v, width, height);
        if (editor.Viewport.Box is { } box)
        {
            DrawRectangleRec(new Rectangle(box.X, box.Y, box.W, box.H), new RlColor(90, 170, 255, 40));
            DrawRectangleLinesEx(new Rectangle(box.X, box.Y, box.W, box.H), 1, new RlColor(90, 170, 255, 220));
        }
        // List order is paint order, and the interface appends its pop-up layer last, so pop-ups
        // cover the panels. Clips do not nest: Raylib holds one scissor rectangle, and a ClipEnd
        // turns clipping off altogether.
        var commands = editor.Gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H);
            switch (c.Shape)
            {
                case GuiShape.Fill: DrawRectangleRec(r, SceneRenderer.ToRaylib(c.Color)); break;
                case GuiShape.Outline: DrawRectangleLinesEx(r, 1, SceneRenderer.ToRaylib(c.Color)); break;
                case GuiShape.Text: Text(c.Rect.X, c.Rect.Y, c.Text!, SceneRenderer.ToRaylib(c.Color)); break;
                case GuiShape.ClipBegin: BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.W, (int)c.Rect.H); break;
                case GuiShape.ClipEnd: EndScissorMode(); break;
                case GuiShape.Picture:
                    // A prop whose picture is not drawn yet is skipped, and its place fills in on
                    // a later frame.
                    if (c.Picture >= 0 && c.Picture < _thumbs.Count)
                    {
                        var t = _thumbs[c.Picture].Texture;
                        // Render textures are stored bottom row first; the negative source height
                        // turns the picture upright.
                        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), r, Vector2.Zero, 0, RlColor.White);
                    }
                    break;
            }
        }
    }

    private void FlightLabels(LevelEditor editor, ValidationOverlay overlay, int width, int height)
    {
        foreach (var flight in overlay.Flights)
        {
            // A flight gets its name only once it has a result and a path whose end projects onto
            // the screen.
            if (flight.Path.Count == 0 || flight.Result == null) continue;
            if (!editor.Camera.ToScreen(flight.Path[^1].Position + new Vector3(0, 3, 0), width, height, out var at)) continue;
            Text(at.X + 6, at.Y - 8, flight.Name, SceneRenderer.ToRaylib(ValidationOverlay.ColorOf(flight)));
        }
    }

    private void Text(float x, float y, string text, RlColor color)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        // Equality also grows the buffer, to leave a byte for the terminator: 256 bytes of text in
        // a 256-byte buffer move it to 512.
        if (_utf8.Length <= length) _utf8 = new byte[Math.Max(length + 1, _utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, _utf8);
        // Raylib reads up to the zero byte; without it, the tail of an earlier, longer string
        // would be drawn too.
        _utf8[length] = 0;
        var font = _fontLoaded ? _font : GetFontDefault();
        fixed (byte* bytes = _utf8) DrawTextEx(font, (sbyte*)bytes, new Vector2(MathF.Round(x), MathF.Round(y)), EditorGui.FontSize, 0, color);
    }

    // ---------------------------------------------------------------- the palette's pictures

    private void DrawThumbs(LevelEditor editor)
    {
        if (_thumbWorld == null)
        {
            // The world that was current is remembered and made current again after the setup, so
            // the picture world does not stay in its place.
            var outer = World.CurrentOrNull;
            _thumbWorld = new World(seed: 0) { Content = editor.Document.Library };
            var cameraObject = new GameObject(_thumbWorld, "Picture camera");
            _thumbCamera = cameraObject.AddComponent<Camera>();
            _thumbCamera.isMain = true;
            _thumbCamera.backgroundColor = new EngineColor(0.32f, 0.36f, 0.42f, 1f);
            var sun = new GameObject(_thumbWorld, "Picture sun").AddComponent<SceneLight>();
            // Fog begins at 5000, the camera's far plane, so it does not tint the pictures.
            sun.fogStart = 5000;
            sun.fogEnd = 6000;
            outer?.MakeCurrent();
        }
        for (int n = 0; n < ThumbsPerFrame && _thumbs.Count < editor.Palette.Props.Count; n++)
            _thumbs.Add(Picture(editor.Palette.Props[_thumbs.Count]));
    }

    /// <summary>
    /// Renders one prop into a new texture, which the caller keeps until Unload. The copy lives
    /// under an inactive holder, so its renderers are registered by hand for this one draw.
    /// </summary>
    private RenderTexture2D Picture(TemplateFile prop)
    {
        var world = _thumbWorld!;
        var holder = new GameObject(world, "Asleep");
        holder.SetActive(false);
        var copy = world.Instantiate(prop, holder.Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        var registry = world.Module<RenderRegistry>();
        var renderers = copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var r in renderers) registry.Show(r);
        var bounds = Picking.BoundsOf(copy);
        // Half the diagonal of the bounds, at least 0.5 so that a prop with no size still leaves
        // the camera at a distance.
        float radius = MathF.Max(0.5f, bounds.Size.Length() * 0.5f);
        var view = Euler.ToQuaternion(new Vector3(28f, 35f, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, view);
        _thumbCamera!.fieldOfView = 40f;
        _thumbCamera.farClipPlane = 5000f;
        // Backs away until a sphere of that radius fits, plus 5 percent: radius 1 gives about 2.88
        // units. The 20 degrees are half the field of view set above, so the two must change
        // together.
        _thumbCamera.Transform.SetPositionAndRotation(bounds.Center - forward * (radius / MathF.Tan(20f * Euler.Deg2Rad) * 1.05f), view);
        var texture = LoadRenderTexture(ThumbPixels, ThumbPixels);
        BeginTextureMode(texture);
        _scene!.Draw(world, ThumbPixels, ThumbPixels);
        EndTextureMode();
        // Taken off the registry before the copy is destroyed, so the next prop's picture shows
        // that prop alone.
        foreach (var r in renderers) registry.Hide(r);
        EngineObject.DestroyImmediate(holder);
        return texture;
    }
}
