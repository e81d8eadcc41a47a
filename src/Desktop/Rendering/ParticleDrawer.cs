/*
 * Gathers the active effects that have particles, sorts them farthest first, and queues one
 * camera-facing quad per visible particle into Rlgl's batch. Draw swaps in the scene's matrices
 * and blending-friendly depth state between two batch flushes, then puts the matrices back. The
 * shared sprite texture is made once by EnsureSprite, at the latest by the first Draw with
 * something to show, and is kept until Dispose. All of this needs the GL context to be current.
 */
using System.Numerics;
using Branchline.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Draws particle effects as soft round sprites that face the camera, blended over the
/// scene, farthest effect first, through the GL wrapper's batch (one draw for them all).
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private const int SpriteSize = 64;

    private readonly List<(ParticleEffect Effect, float Distance)> _order = [];
    private Raylib_cs.Texture2D _sprite;

    /// <summary>
    /// Returns the number of particles queued, leaving out those whose alpha rounds down to zero.
    /// </summary>
    public int Draw(IReadOnlyList<ParticleEffect> effects, in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye, Quaternion rotation,
        Branchline.Engine.Color fog, float fogStart, float fogEnd)
    {
        _order.Clear();
        // As many as the scene holds, so that more smoke in view than before finds its room.
        _order.EnsureCapacity(effects.Count);
        for (var i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.IsActive && e.Particles.Length > 0)
                _order.Add((e, Vector3.DistanceSquared(e.Node.Position, eye)));
        }
        if (_order.Count == 0)
            return 0;
        // Squared distances sort like true ones. Only whole effects are ordered; particles within
        // one keep their own order.
        _order.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        EnsureSprite();

        // Anything queued earlier must be drawn under the old matrices before they are replaced.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        // Scenery still hides sprites, but a sprite's transparent corners must not hide what is
        // drawn behind them later.
        Rlgl.DisableDepthMask();

        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Axes.Up, rotation);
        // The floor keeps the division below finite when fog starts and ends at the same distance.
        var fogSpan = float.Max(fogEnd - fogStart, 0.001f);
        var drawn = 0;
        foreach (var (effect, _) in _order)
        {
            foreach (ref readonly var p in effect.Particles)
            {
                var colour = effect.ColorOf(p);
                var distance = Vector3.Distance(p.Position, eye);
                var f = Math.Clamp((distance - fogStart) / fogSpan, 0f, 1f);
                // Eases out, so fog takes hold early: 0.5 becomes 0.75, while 0 and 1 stay put.
                f *= 2f - f;
                // Fog both tints and thins: at f = 0.75, an alpha of 0.8 falls to 0.2.
                colour = Branchline.Engine.Color.Lerp(colour, fog.WithAlpha(colour.A), f) with { A = colour.A * (1f - f) };
                var (r, g, b, a) = colour.ToBytes();
                if (a == 0)
                    continue;
                var half = p.Size * 0.5f;
                var x = right * half;
                var y = up * half;
                // May flush a full batch, so it comes before the quad begins rather than between
                // its corners.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(_sprite.Id);
                Rlgl.Begin(7);
                Rlgl.Color4ub(r, g, b, a);
                Corner(p.Position - x + y, 0, 0);
                Corner(p.Position - x - y, 0, 1);
                Corner(p.Position + x - y, 1, 1);
                Corner(p.Position + x + y, 1, 0);
                Rlgl.End();
                drawn++;
            }
        }
        Rlgl.SetTexture(0);
        // Must precede the restoring below, or the sprites would be drawn with the former
        // matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Makes the sprite; the renderer does so as it starts, so that the first smoke of a drive costs nothing new.</summary>
    public unsafe void EnsureSprite()
    {
        if (_sprite.Id != 0)
            return;
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                // Measured at texel centres, from -0.984 to 0.984, so the disc is symmetric.
                var dx = (x + 0.5f) / SpriteSize * 2 - 1;
                var dy = (y + 0.5f) / SpriteSize * 2 - 1;
                var d = float.Sqrt(dx * dx + dy * dy);
                var alpha = Math.Clamp(1f - d, 0f, 1f);
                // Smoothstep: 0.25 becomes about 0.16 and 0.5 stays 0.5, softening both rim and
                // centre.
                alpha *= alpha * (3 - 2 * alpha);
                var i = (y * SpriteSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255);
            }
        }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            _sprite = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(_sprite, Raylib_cs.TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_sprite.Id != 0)
            Rl.UnloadTexture(_sprite);
        // A zero id makes a second Dispose do nothing and lets EnsureSprite build the sprite anew.
        _sprite = default;
    }
}
