using System.Numerics;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The one pass that scales the finished 3D frame onto the window, smoothing its edges on
/// the way where a filter program is given. The frame is the lower left corner of its
/// target that was drawn this frame; the filter's samples stay inside that corner.
/// </summary>
internal static class PresentPass
{
    public static void Draw(Raylib_cs.Texture2D texture, int drawnWidth, int drawnHeight, ShaderProgram? filter)
    {
        // Scaled plainly, the window's top and right edges fall half a texel past the corner's
        // last drawn ones, where the sampler would blend in what lies beyond: a frame drawn
        // smaller than its target stops at their centres instead (the filter clamps its own reads).
        var width = filter is null && drawnWidth < texture.Width ? drawnWidth - 0.5f : drawnWidth;
        var height = filter is null && drawnHeight < texture.Height ? drawnHeight - 0.5f : drawnHeight;
        var source = new Raylib_cs.Rectangle(0, 0, width, -height);
        var destination = new Raylib_cs.Rectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (filter is not null)
        {
            Rl.BeginShaderMode(filter.Shader);
            filter.Use();
            ShaderProgram.Set(filter.Location("texel"), new Vector2(1f / texture.Width, 1f / texture.Height));
            // The centre of the last texel drawn: the sampler blends in nothing beyond it.
            ShaderProgram.Set(filter.Location("uvMax"), new Vector2((drawnWidth - 0.5f) / texture.Width, (drawnHeight - 0.5f) / texture.Height));
        }
        Rl.DrawTexturePro(texture, source, destination, Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        if (filter is not null)
            Rl.EndShaderMode();
        // Sent now, so that the wait for the scene's pixels to be ready for scaling counts
        // here rather than in whatever is drawn next.
        Rlgl.DrawRenderBatchActive();
    }
}
