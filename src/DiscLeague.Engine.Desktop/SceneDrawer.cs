using System.Numerics;
using Raylib_cs;
using EngineColor = DiscLeague.Engine.Color;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Draws the engine's render model into the game view: the camera's background, the world items far
/// to near (shapes, sprites, world text, trails), the development lines, then the screen labels; then
/// the overlay items (an advert over the whole screen) the same way.
/// World points go through the main camera, so what is drawn is exactly what the engine picks.
/// </summary>
internal sealed class SceneDrawer(TextureCache textures, TextDrawer text)
{
    private const int Quads = 0x0007;      // RL_QUADS

    private GameView view;
    private Camera? camera;
    private long frame;

    public void Draw(Runtime runtime, GameView gameView, long frameNumber)
    {
        view = gameView;
        frame = frameNumber;
        camera = runtime.Render.MainCamera;
        Rlgl.DisableBackfaceCulling();

        var background = camera?.BackgroundColor ?? EngineColor.Black;
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, TextDrawer.ToRaylib(background with { A = 1f }));

        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        DrawPass(runtime, overlay: false);
        DrawPass(runtime, overlay: true);
        Raylib.EndScissorMode();
        textures.Sweep(frame, TextureCache.HeldBy(runtime));
    }

    /// <summary>The world items far to near, the development lines (first pass only), then the screen labels.</summary>
    private void DrawPass(Runtime runtime, bool overlay)
    {
        if (camera is not null)
        {
            foreach (var item in runtime.Render.WorldDrawList(overlay))
            {
                switch (item)
                {
                    case Renderer r: DrawRenderer(r); break;
                    case TextMesh t: DrawTextMesh(t); break;
                    case TrailRenderer tr: DrawTrail(tr); break;
                }
            }
            if (!overlay)
            {
                foreach (var line in runtime.Render.DebugLines)
                    Raylib.DrawLineEx(ToWindow(line.From), ToWindow(line.To), MathF.Max(1f, 2f * view.Scale), TextDrawer.ToRaylib(line.Color));
            }
        }
        foreach (var label in runtime.Render.VisibleLabels(overlay))
        {
            var at = view.ReferenceToWindow(label.ScreenPosition);
            text.Draw(label.Text, at, label.FontSize * view.Scale, label.Anchor, label.Color, label.Outline);
        }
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
            var prev = DiscPoint(t, hx, hy, 0f, out var prevUv);
            for (int i = 1; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var next = DiscPoint(t, hx, hy, a, out var nextUv);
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

    private Vector2 DiscPoint(Transform t, float hx, float hy, float angle, out Vector2 uv)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        uv = new Vector2(0.5f + 0.5f * c, 0.5f - 0.5f * s);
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
