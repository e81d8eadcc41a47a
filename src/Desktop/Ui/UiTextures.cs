/*
 * Uploads a picture to the GPU the first time it is asked for and hands back the same copy
 * afterwards, stamping it with the caller's frame number. Sweep compares those stamps with its own
 * frame argument to free copies that have gone unused, so both calls must count frames on the same
 * clock. Disposing frees whatever is left.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture = Branchline.Engine.Texture;

namespace Branchline.Desktop.Ui;

/// <summary>
/// GPU copies of the pictures the UI shows, kept apart from the scene renderer's so that
/// neither frees a texture the other still draws.
/// </summary>
internal sealed class UiTextures : IDisposable
{
    private const int IdleFrames = 600;

    /// <summary>
    /// Keyed by object identity, so two pictures with equal content get separate copies.
    /// </summary>
    private readonly Dictionary<Texture, (Texture2D Gpu, long LastFrame)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = [];
    private long _lastSweep;

    public int Count => _uploaded.Count;

    public unsafe Texture2D Get(Texture picture, long frame)
    {
        // A hit only renews the stamp; Pixels is not read again.
        if (_uploaded.TryGetValue(picture, out var known))
        {
            _uploaded[picture] = (known.Gpu, frame);
            return known.Gpu;
        }
        // The UI blends premultiplied colour; pictures are stored that way too.
        var premultiplied = new byte[picture.Pixels.Length];
        for (var i = 0; i < premultiplied.Length; i += 4)
        {
            var a = picture.Pixels[i + 3];
            // Adding 127 rounds to nearest instead of down: 255 at alpha 128 gives 32767 / 255 =
            // 128.
            premultiplied[i] = (byte)((picture.Pixels[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((picture.Pixels[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((picture.Pixels[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = a;
        }
        Texture2D gpu;
        fixed (byte* pixels = premultiplied)
        {
            // Data points into the pinned managed array, so the upload must finish inside the
            // fixed block and the image must not be passed to UnloadImage.
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(gpu, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        _uploaded[picture] = (gpu, frame);
        return gpu;
    }

    public void Sweep(long frame)
    {
        if (frame - _lastSweep < 120)
            return;
        _lastSweep = frame;
        _stale.Clear();
        foreach (var (picture, entry) in _uploaded)
        {
            // Strictly greater: a copy last used at frame 1000 survives a sweep at 1600 and goes
            // at 1720.
            if (frame - entry.LastFrame > IdleFrames)
                _stale.Add(picture);
        }
        foreach (var picture in _stale)
        {
            if (_uploaded.Remove(picture, out var entry))
                Rl.UnloadTexture(entry.Gpu);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
            Rl.UnloadTexture(entry.Gpu);
        _uploaded.Clear();
    }
}
