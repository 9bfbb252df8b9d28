using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Raylib_cs;
using EngineImage = Dogfight.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// Draws every canvas in order: images (plain or rounded panels, sprites, partial fills) and texts, with the
/// shadow and outline effects of their object drawn behind them.
/// </summary>
internal sealed class UiRenderer(GlyphAtlas atlas, TextureCache textures, TextDrawer text)
{
    private readonly List<Graphic> graphics = [];
    private readonly List<Canvas> canvases = [];
    private readonly List<Effect> effects = [];
    private readonly Vector2[] fan = new Vector2[6];

    /// <summary>Draws the UI of <paramref name="world"/>; returns the number of draw calls.</summary>
    public int Draw(World world, Vector2 screen, Vector2 shakePixels, int frame)
    {
        UiTree.CollectGraphics(world, graphics, canvases);
        foreach (var g in graphics)
        {
            if (g is Text t)
            {
                atlas.Require(t.Content);
            }
        }

        atlas.Flush();
        var scale = Canvas.ScaleFor(screen);
        var calls = 0;

        // Radial fills are fans whose winding depends on the sweep; the UI has no back faces to skip.
        Rlgl.DisableBackfaceCulling();
        foreach (var g in graphics)
        {
            if (!g.TryGetRect(out var rectTransform) || g.Color.A == 0)
            {
                continue;
            }

            var rect = rectTransform.ScreenRect(screen);
            rect = rect with { X = rect.X + shakePixels.X, Y = rect.Y + shakePixels.Y };
            calls += g switch
            {
                EngineImage image => DrawImage(image, rect, scale, frame),
                Text label => DrawText(label, rect, scale),
                _ => 0,
            };
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>Adds the characters of every text to the atlas and uploads every sprite, without drawing.</summary>
    public void Prepare(World world, int frame)
    {
        UiTree.CollectGraphics(world, graphics, canvases);
        foreach (var g in graphics)
        {
            if (g is Text t)
            {
                atlas.Require(t.Content);
            }
            else if (g is EngineImage { Sprite: { } sprite })
            {
                textures.Get(sprite, frame);
            }
        }

        atlas.Flush();
    }

    /// <summary>The copies a shadow and an outline on the graphic's object draw behind it, in screen pixels.</summary>
    private List<Effect> CollectEffects(Graphic g, float scale)
    {
        effects.Clear();

        // Effect distances are in canvas units with y up; the screen's y points down.
        if (g.GetComponent<Shadow>() is { IsActiveAndEnabled: true } shadow)
        {
            effects.Add(new Effect(new Vector2(shadow.EffectDistance.X, -shadow.EffectDistance.Y) * scale, shadow.EffectColor));
        }

        if (g.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            var d = new Vector2(outline.EffectDistance.X, -outline.EffectDistance.Y) * scale;
            effects.Add(new Effect(d, outline.EffectColor));
            effects.Add(new Effect(new Vector2(-d.X, d.Y), outline.EffectColor));
            effects.Add(new Effect(new Vector2(d.X, -d.Y), outline.EffectColor));
            effects.Add(new Effect(-d, outline.EffectColor));
        }

        return effects;
    }

    private int DrawText(Text label, RectF rect, float scale)
    {
        if (string.IsNullOrEmpty(label.Content))
        {
            return 0;
        }

        var pixelSize = label.FontSize * scale * MathF.Abs(label.Transform.LossyScale.Y);
        if (pixelSize < 1f)
        {
            return 0;
        }

        text.Layout(label.Content, rect, pixelSize, label.Alignment);
        var calls = 0;
        foreach (var effect in CollectEffects(label, scale))
        {
            calls += text.Draw(effect.Offset, RayColors.Faded(effect.Color, label.Color.A)) > 0 ? 1 : 0;
        }

        return calls + (text.Draw(Vector2.Zero, RayColors.From(label.Color)) > 0 ? 1 : 0);
    }

    private int DrawImage(EngineImage image, RectF rect, float scale, int frame)
    {
        var fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f || rect.Width <= 0 || rect.Height <= 0)
        {
            return 0;
        }

        var texture = image.Sprite is { } sprite ? textures.Get(sprite, frame) : null;
        if (texture is { } tex && image.PreserveAspect && tex.Height > 0 && rect.Height > 0)
        {
            rect = Fit(rect, (float)tex.Width / tex.Height);
        }

        var calls = 0;
        foreach (var effect in CollectEffects(image, scale))
        {
            var moved = rect with { X = rect.X + effect.Offset.X, Y = rect.Y + effect.Offset.Y };
            calls += DrawShape(image, moved, texture, fill, RayColors.Faded(effect.Color, image.Color.A), scale);
        }

        return calls + DrawShape(image, rect, texture, fill, RayColors.From(image.Color), scale);
    }

    private int DrawShape(EngineImage image, RectF rect, Texture2D? texture, float fill, RayColor color, float scale)
    {
        var method = fill >= 1f ? FillMethod.None : image.FillMethod;
        if (method == FillMethod.Radial360)
        {
            DrawRadial(rect, texture, fill, color);
            return 1;
        }

        // Horizontal fills grow from the left, vertical ones from the bottom.
        var u0 = 0f;
        var v0 = 0f;
        var u1 = 1f;
        var v1 = 1f;
        if (method == FillMethod.Horizontal)
        {
            rect = rect with { Width = rect.Width * fill };
            u1 = fill;
        }
        else if (method == FillMethod.Vertical)
        {
            rect = rect with { Y = rect.Y + (rect.Height * (1 - fill)), Height = rect.Height * fill };
            v0 = 1 - fill;
        }

        var target = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (texture is { } tex)
        {
            var source = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            Raylib.DrawTexturePro(tex, source, target, Vector2.Zero, 0f, color);
        }
        else if (image.CornerRadius > 0)
        {
            var shortSide = MathF.Min(rect.Width, rect.Height);
            var roundness = shortSide > 0 ? Math.Clamp(image.CornerRadius * scale / (shortSide / 2f), 0f, 1f) : 0f;
            Raylib.DrawRectangleRounded(target, roundness, 0, color);
        }
        else
        {
            Raylib.DrawRectangleRec(target, color);
        }

        return 1;
    }

    /// <summary>
    /// A clockwise sweep from the bottom centre over <paramref name="fill"/> of the full turn, clipped to the
    /// rectangle: a fan from the centre through the start point, every corner passed, and the end point.
    /// </summary>
    private void DrawRadial(RectF rect, Texture2D? texture, float fill, RayColor color)
    {
        var center = rect.Center;
        var half = new Vector2(rect.Width / 2f, rect.Height / 2f);
        var corner = MathF.Atan2(half.X, half.Y);
        var end = fill * MathF.Tau;
        var count = 0;
        fan[count++] = Edge(0f);
        Span<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        foreach (var a in corners)
        {
            if (a < end)
            {
                fan[count++] = Edge(a);
            }
        }

        fan[count++] = Edge(end);

        // Quads, like every other textured draw: switching the batch to triangles would drop the texture.
        // Each slice is a quad whose last corner repeats, so it shows as the triangle it is.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 1 < count; i++)
        {
            Vertex(center);
            Vertex(fan[i]);
            Vertex(fan[i + 1]);
            Vertex(fan[i + 1]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float angle)
        {
            // Screen y points down: the bottom is +y, and clockwise from there goes left first.
            var d = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
            var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
            var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
            return center + (d * MathF.Min(tx, ty));
        }

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private static RectF Fit(RectF rect, float aspect)
    {
        var rectAspect = rect.Width / rect.Height;
        if (rectAspect > aspect)
        {
            var w = rect.Height * aspect;
            return rect with { X = rect.X + ((rect.Width - w) / 2f), Width = w };
        }

        var h = rect.Width / aspect;
        return rect with { Y = rect.Y + ((rect.Height - h) / 2f), Height = h };
    }

    private readonly record struct Effect(Vector2 Offset, Engine.Color Color);
}
