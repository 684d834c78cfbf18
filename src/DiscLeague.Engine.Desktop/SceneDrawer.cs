using System.Numerics;
using Raylib_cs;
using EngineColor = DiscLeague.Engine.Color;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Draws the engine's render model into the game view: the camera's background, the world items far
/// to near (shapes, sprites, world text, trails), the development lines, then the screen labels; then
/// the overlay items (an advert over the whole screen) the same way.
/// World points go through the main camera, so what is drawn is exactly what the engine picks.
/// The draws that have stayed the same for a while are kept in a picture of the view and copied in
/// as one, under what is drawn live, so a still screen costs about one full-screen copy a frame.
/// </summary>
internal sealed class SceneDrawer(TextureCache textures, TextDrawer text) : IDisposable
{
    private const int Quads = 0x0007;      // RL_QUADS

    private enum Kind { Background, World, Lines, Label }

    private readonly List<(Kind kind, RenderComponent? item)> draws = new();
    private readonly List<DrawKey> keys = new();
    private readonly List<DrawBounds> bounds = new();
    private readonly StillLayers still = new();
    private RenderTexture2D picture;
    private GameView view;
    private Camera? camera;
    private long frame;
    private uint batchTexture;
    // The development lines change every frame they show; each gets a key never seen before.
    private int unique;

    /// <summary>
    /// The draws the last frame cost the driver: the batch starts a new one whenever the texture
    /// changes, so it is the number of runs of one texture among the things drawn.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Draw(Runtime runtime, GameView gameView, long frameNumber)
    {
        view = gameView;
        frame = frameNumber;
        camera = runtime.Render.MainCamera;
        Rlgl.DisableBackfaceCulling();
        DrawCalls = 0;

        Collect(runtime);
        // Screen labels hang on the view alone; a moved camera shows up in the world items' corners.
        var scene = view;
        if (still.Plan(keys, bounds, scene, frame)) Keep(runtime);
        var kept = still.Kept;
        bool copy = still.KeptCount > 0;
        if (frame % 60 == 0 && Environment.GetEnvironmentVariable("DL_DEBUG") is not null)
        {
            var sb = new System.Text.StringBuilder($"frame {frame} kept {still.KeptCount}/{draws.Count} live:");
            for (int i = 0; i < draws.Count; i++) if (!kept[i]) sb.Append(' ').Append(draws[i].item?.Name ?? draws[i].kind.ToString()).Append('[').Append(i).Append(']');
            Console.WriteLine(sb);
        }

        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        // The scissor sends what was batched before it.
        batchTexture = uint.MaxValue;
        if (copy) CopyKept();
        for (int i = 0; i < draws.Count; i++)
        {
            if (!copy || !kept[i]) DrawOne(runtime, draws[i]);
            // What is in the picture is not drawn, but its textures are still in use.
            else if (draws[i].item is Renderer { Material.MainTexture: { } t }) textures.Get(t, frame);
        }
        Raylib.EndScissorMode();
        textures.Sweep(frame, TextureCache.HeldBy(runtime));
    }

    public void Dispose()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
    }

    /// <summary>The frame's draws in order, each with the key that tells whether it changed.</summary>
    private void Collect(Runtime runtime)
    {
        draws.Clear();
        keys.Clear();
        bounds.Clear();
        var whole = new DrawBounds(view.X, view.Y, view.X + view.Width, view.Y + view.Height);
        var background = (camera?.BackgroundColor ?? EngineColor.Black) with { A = 1f };
        Add(Kind.Background, null, new DrawKey(null, Tint: background.ToColor32()), whole);
        for (int pass = 0; pass < 2; pass++)
        {
            bool overlay = pass == 1;
            if (camera is not null)
            {
                foreach (var item in runtime.Render.WorldDrawList(overlay)) Add(Kind.World, item, KeyOf(item), BoundsOf(item));
                if (!overlay && runtime.Render.DebugLines.Count > 0) Add(Kind.Lines, null, new DrawKey(null, PictureVersion: ++unique), whole);
            }
            foreach (var label in runtime.Render.VisibleLabels(overlay))
                Add(Kind.Label, label, new DrawKey(label, Tint: label.Color.ToColor32(),
                    Place: new Vector4(label.ScreenPosition, label.FontSize, 0f), Flags: (int)label.Anchor | (label.Outline ? 256 : 0), Text: label.Text),
                    TextBounds(view.ReferenceToWindow(label.ScreenPosition), label.Text, label.FontSize * view.Scale));
        }
    }

    private void Add(Kind kind, RenderComponent? item, DrawKey key, DrawBounds where)
    {
        draws.Add((kind, item));
        keys.Add(key);
        bounds.Add(where);
    }

    /// <summary>A box round everything the item can draw, in window pixels.</summary>
    private DrawBounds BoundsOf(RenderComponent item)
    {
        switch (item)
        {
            case Renderer r:
                var m = r.Transform.LocalToWorld;
                float hx = r.Size.X / 2f, hy = r.Size.Y / 2f;
                var b = Around(ToWindow(Vector3.Transform(new Vector3(-hx, hy, 0f), m)));
                b = Add(b, ToWindow(Vector3.Transform(new Vector3(-hx, -hy, 0f), m)));
                b = Add(b, ToWindow(Vector3.Transform(new Vector3(hx, -hy, 0f), m)));
                return Add(b, ToWindow(Vector3.Transform(new Vector3(hx, hy, 0f), m)));
            case TextMesh t:
                return TextBounds(ToWindow(t.Transform.Position), t.Text, t.CharacterSize * MathF.Abs(t.Transform.LossyScale.Y) * PixelsPerUnit);
            case TrailRenderer tr:
                var box = Around(ToWindow(tr.Transform.Position));
                foreach (var (point, _) in tr.Points) box = Add(box, ToWindow(point));
                float pad = MathF.Max(tr.StartWidth, tr.EndWidth) * PixelsPerUnit;
                return new DrawBounds(box.MinX - pad, box.MinY - pad, box.MaxX + pad, box.MaxY + pad);
            default:
                return new DrawBounds(view.X, view.Y, view.X + view.Width, view.Y + view.Height);
        }
    }

    /// <summary>Text of this pixel size about its anchor point, whatever the anchor, turn and outline.</summary>
    private DrawBounds TextBounds(Vector2 at, string s, float size)
    {
        var extent = text.Measure(s, size);
        float r = extent.X + extent.Y + size * 0.2f + 2f;
        return new DrawBounds(at.X - r, at.Y - r, at.X + r, at.Y + r);
    }

    private static DrawBounds Around(Vector2 p) => new(p.X, p.Y, p.X, p.Y);

    private static DrawBounds Add(DrawBounds b, Vector2 p) =>
        new(MathF.Min(b.MinX, p.X), MathF.Min(b.MinY, p.Y), MathF.Max(b.MaxX, p.X), MathF.Max(b.MaxY, p.Y));

    /// <summary>
    /// What the item draws, with its placement as the window pixels its corners land on (to an eighth
    /// of a pixel): a body creeping by a hair each step does not count as moving.
    /// </summary>
    private DrawKey KeyOf(RenderComponent item)
    {
        switch (item)
        {
            case Renderer r:
                var m = r.Transform.LocalToWorld;
                float hx = r.Size.X / 2f, hy = r.Size.Y / 2f;
                var tl = Snap(ToWindow(Vector3.Transform(new Vector3(-hx, hy, 0f), m)));
                var br = Snap(ToWindow(Vector3.Transform(new Vector3(hx, -hy, 0f), m)));
                var tr = Snap(ToWindow(Vector3.Transform(new Vector3(hx, hy, 0f), m)));
                var tex = r.Material.MainTexture;
                int flags = (int)r.Shape | (r is SpriteRenderer { FlipX: true } ? 2 : 0) | (r is SpriteRenderer { FlipY: true } ? 4 : 0);
                return new DrawKey(r, tex, tex?.Version ?? 0, r.Material.Color.ToColor32(), new Vector4(tl, br.X, br.Y), new Vector4(tr, r.Turn, 0f), flags);
            case TextMesh t:
                var at = Snap(ToWindow(t.Transform.Position));
                float size = t.CharacterSize * MathF.Abs(t.Transform.LossyScale.Y) * PixelsPerUnit;
                return new DrawKey(t, Tint: t.Color.ToColor32(), Place: new Vector4(at, size, t.Transform.EulerAngles.Z),
                    Flags: (int)t.Anchor | (t.Outline ? 256 : 0), Text: t.Text);
            case TrailRenderer trail:
                // A still object keeps one point under it, which draws nothing.
                var points = trail.Points;
                if (points.Count == 0 || (points.Count == 1 && Vector3.DistanceSquared(points[0].point, trail.Transform.Position) < 1e-6f)) return new DrawKey(trail);
                // It fades with game time, which a pause stops.
                return new DrawKey(trail, PictureVersion: trail.Points.Count, Place: new Vector4(Snap(ToWindow(trail.Transform.Position)),
                    (float)trail.Points[^1].time, (float)trail.Runtime.Time.GameSeconds), Flags: trail.Emitting ? 1 : 0);
            default:
                return new DrawKey(item);
        }
    }

    private static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X * 8f) / 8f, MathF.Round(p.Y * 8f) / 8f);

    private void DrawOne(Runtime runtime, (Kind kind, RenderComponent? item) draw)
    {
        switch (draw.kind)
        {
            case Kind.Background:
                var background = camera?.BackgroundColor ?? EngineColor.Black;
                Uses(Rlgl.GetTextureIdDefault());
                Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, TextDrawer.ToRaylib(background with { A = 1f }));
                break;
            case Kind.World:
                switch (draw.item)
                {
                    case Renderer r: DrawRenderer(r); break;
                    case TextMesh t: DrawTextMesh(t); break;
                    case TrailRenderer tr: DrawTrail(tr); break;
                }
                break;
            case Kind.Lines:
                foreach (var line in runtime.Render.DebugLines)
                {
                    Uses(Rlgl.GetTextureIdDefault());
                    Raylib.DrawLineEx(ToWindow(line.From), ToWindow(line.To), MathF.Max(1f, 2f * view.Scale), TextDrawer.ToRaylib(line.Color));
                }
                break;
            case Kind.Label:
                var label = (UiLabel)draw.item!;
                var at = view.ReferenceToWindow(label.ScreenPosition);
                Uses(text.TextureId);
                text.Draw(label.Text, at, label.FontSize * view.Scale, label.Anchor, label.Color, label.Outline);
                break;
        }
    }

    /// <summary>Draws the still draws into the kept picture, the size of the window.</summary>
    private void Keep(Runtime runtime)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (picture.Id == 0 || picture.Texture.Width != w || picture.Texture.Height != h)
        {
            Dispose();
            picture = ColourTarget(w, h);
            // Copied pixel for pixel.
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        batchTexture = uint.MaxValue;
        var kept = still.Kept;
        for (int i = 0; i < draws.Count; i++)
            if (kept[i]) DrawOne(runtime, draws[i]);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A render target of colour alone: the draws go far to near with no depth test, so the depth
    /// buffer Raylib's own targets carry would be memory for nothing (under a software driver, as
    /// much again as the picture).
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint texture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(w, h);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = texture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>The kept picture over the view, replacing what is there: its pixels are the finished ones.</summary>
    private void CopyKept()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Uses(picture.Texture.Id);
        // A render texture is stored bottom row first.
        var source = new Rectangle(view.X, picture.Texture.Height - view.Y - view.Height, view.Width, -view.Height);
        Raylib.DrawTexturePro(picture.Texture, source, new Rectangle(view.X, view.Y, view.Width, view.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        batchTexture = uint.MaxValue;
    }

    /// <summary>Counts a new draw when the texture differs from the batch's.</summary>
    private void Uses(uint texture)
    {
        if (texture == batchTexture) return;
        batchTexture = texture;
        DrawCalls++;
    }

    private Vector2 ToWindow(Vector3 world)
    {
        var s = camera!.WorldToScreenPoint(world);
        return view.ToWindow(new Vector2(s.X, s.Y));
    }

    /// <summary>World units to window pixels, for sizes.</summary>
    private float PixelsPerUnit => view.Height / camera!.ViewHeight;

    private void DrawRenderer(Renderer r)
    {
        var material = r.Material;
        uint textureId = material.MainTexture is { } tex ? textures.Get(tex, frame).Id : Rlgl.GetTextureIdDefault();
        var tint = material.Color.ToColor32();
        if (tint.A == 0) return;
        Uses(textureId);

        bool flipX = r is SpriteRenderer { FlipX: true };
        bool flipY = r is SpriteRenderer { FlipY: true };
        float u0 = flipX ? 1f : 0f, u1 = flipX ? 0f : 1f;
        float v0 = flipY ? 1f : 0f, v1 = flipY ? 0f : 1f;

        var t = r.Transform;
        float hx = r.Size.X / 2f, hy = r.Size.Y / 2f;

        if (r.Shape == MeshShape.Disc)
        {
            var centre = ToWindow(t.TransformPoint(Vector3.Zero));
            var edge = ToWindow(t.TransformPoint(new Vector3(hx, hy, 0f)));
            int segments = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(centre, edge) * 1.2f), 24, 128);
            Rlgl.CheckRenderBatchLimit(segments * 4);
            // Drawn as quads with a doubled corner, as Raylib's own circles are: changing the batch's
            // mode would drop the texture.
            Rlgl.Begin(Quads);
            Rlgl.SetTexture(textureId);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            // The picture turns against the points it is laid on, by the renderer's own turn.
            float turn = r.Turn * MathF.PI / 180f;
            var prev = DiscPoint(t, hx, hy, 0f, turn, out var prevUv);
            for (int i = 1; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var next = DiscPoint(t, hx, hy, a, turn, out var nextUv);
                Vertex(centre, Lerp(u0, u1, 0.5f), Lerp(v0, v1, 0.5f));
                Vertex(prev, Lerp(u0, u1, prevUv.X), Lerp(v0, v1, prevUv.Y));
                Vertex(next, Lerp(u0, u1, nextUv.X), Lerp(v0, v1, nextUv.Y));
                Vertex(next, Lerp(u0, u1, nextUv.X), Lerp(v0, v1, nextUv.Y));
                prev = next;
                prevUv = nextUv;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }

        // Texture row 0 is the top, which is the quad's +y edge in the world.
        var tl = ToWindow(t.TransformPoint(new Vector3(-hx, hy, 0f)));
        var bl = ToWindow(t.TransformPoint(new Vector3(-hx, -hy, 0f)));
        var br = ToWindow(t.TransformPoint(new Vector3(hx, -hy, 0f)));
        var tr = ToWindow(t.TransformPoint(new Vector3(hx, hy, 0f)));
        Rlgl.CheckRenderBatchLimit(4);
        // Begin before SetTexture: a change of mode starts a draw with the default texture.
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(tl, u0, v0);
        Vertex(bl, u0, v1);
        Vertex(br, u1, v1);
        Vertex(tr, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Vector2 DiscPoint(Transform t, float hx, float hy, float angle, float turn, out Vector2 uv)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float tc = MathF.Cos(angle - turn), ts = MathF.Sin(angle - turn);
        uv = new Vector2(0.5f + 0.5f * tc, 0.5f - 0.5f * ts);
        return ToWindow(t.TransformPoint(new Vector3(hx * c, hy * s, 0f)));
    }

    private static float Lerp(float a, float b, float u) => a + (b - a) * u;

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawTextMesh(TextMesh m)
    {
        var t = m.Transform;
        var at = ToWindow(t.Position);
        float size = m.CharacterSize * MathF.Abs(t.LossyScale.Y) * PixelsPerUnit;
        // The world turns counter-clockwise with z; the screen's y points down.
        float rotation = -t.EulerAngles.Z;
        Uses(text.TextureId);
        text.Draw(m.Text, at, size, m.Anchor, m.Color, m.Outline, rotation);
    }

    private readonly List<(Vector2 p, float age)> trail = new();

    private void DrawTrail(TrailRenderer tr)
    {
        var points = tr.Points;
        if (points.Count == 0 || tr.Time <= 0f) return;
        double now = tr.Runtime.Time.GameSeconds;
        trail.Clear();
        foreach (var (point, time) in points) trail.Add((ToWindow(point), (float)((now - time) / tr.Time)));
        if (tr.Emitting)
        {
            var head = ToWindow(tr.Transform.Position);
            if (Vector2.DistanceSquared(head, trail[^1].p) > 0.25f) trail.Add((head, 0f));
        }
        if (trail.Count < 2) return;

        float ppu = PixelsPerUnit;
        Uses(Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit((trail.Count - 1) * 4);
        Rlgl.Begin(Quads);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int i = 0; i + 1 < trail.Count; i++)
        {
            var (a, ageA) = trail[i];
            var (b, ageB) = trail[i + 1];
            var na = Normal(i) * (Width(tr, ageA) * ppu / 2f);
            var nb = Normal(i + 1) * (Width(tr, ageB) * ppu / 2f);
            var ca = EngineColor.Lerp(tr.StartColor, tr.EndColor, ageA).ToColor32();
            var cb = EngineColor.Lerp(tr.StartColor, tr.EndColor, ageB).ToColor32();
            ColoredVertex(a + na, ca);
            ColoredVertex(a - na, ca);
            ColoredVertex(b - nb, cb);
            ColoredVertex(b + nb, cb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Width(TrailRenderer tr, float age) => tr.StartWidth + (tr.EndWidth - tr.StartWidth) * Math.Clamp(age, 0f, 1f);

    /// <summary>The ribbon's sideways direction at a point: across the mean of its two segments.</summary>
    private Vector2 Normal(int i)
    {
        var before = trail[Math.Max(0, i - 1)].p;
        var after = trail[Math.Min(trail.Count - 1, i + 1)].p;
        var d = after - before;
        if (d.LengthSquared() < 1e-6f) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    private static void ColoredVertex(Vector2 p, Color32 c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
