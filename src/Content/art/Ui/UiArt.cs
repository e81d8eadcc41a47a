using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>Pictures for the on-screen controls, drawn in code: a soft disc and a ring for dials.</summary>
public static class UiArt
{
    private static readonly Lazy<Texture> s_disc = new(() => Round("disc", 128, 0f));
    private static readonly Lazy<Texture> s_ring = new(() => Round("ring", 128, 0.78f));

    /// <summary>A white disc with a soft edge on a clear ground.</summary>
    public static Texture Disc => s_disc.Value;

    /// <summary>A white ring, its hole 78% of its width: the track of a radial gauge.</summary>
    public static Texture Ring => s_ring.Value;

    private static Texture Round(string name, int size, float hole)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        var outer = size / 2f;
        var inner = outer * hole;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = float.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // One pixel of soft edge on each side, so the shape stays smooth when scaled.
                var coverage = Math.Clamp(outer - r, 0f, 1f) * (hole > 0 ? Math.Clamp(r - inner, 0f, 1f) : 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255);
            }
        }
        return new Texture(name, size, size, pixels, repeat: false);
    }
}
