using Rlgl = Raylib_cs.Rlgl;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// The layers of merged scenery on the GPU: one RGBA texture array with its mip chain made
/// here, filled when a chunk that reads it is first drawn and again only where a layer has
/// been given another texture. It stays bound to its own texture unit.
/// </summary>
internal sealed class SceneryArray : IDisposable
{
    /// <summary>The texture unit the array is bound to, apart from the units every lit surface reads.</summary>
    public const int Unit = 4;

    private readonly GlTextureArrays _gl;
    private readonly Engine.Texture?[] _filled = new Engine.Texture?[SceneryLayers.MaxLayers];
    private readonly bool[] _valid = new bool[SceneryLayers.MaxLayers];
    private readonly byte[] _level = new byte[SceneryLayers.Size * SceneryLayers.Size * 4];
    private readonly byte[] _scratch = new byte[SceneryLayers.Size * SceneryLayers.Size * 4];
    private uint _id;
    private int _capacity;
    private int _version = -1;

    public SceneryArray(GlTextureArrays gl) => _gl = gl;

    /// <summary>Times a layer's mip chain was sent to the GPU, for tests and the log.</summary>
    public int LayerUploads { get; private set; }

    /// <summary>
    /// Makes the array hold what <paramref name="layers"/> hold now and binds it; false, with
    /// the GL's complaint in <paramref name="problem"/>, when that cannot be done.
    /// </summary>
    public bool Prepare(SceneryLayers layers, out string problem)
    {
        problem = "";
        Rlgl.ActiveTextureSlot(Unit);
        if (_id != 0 && _version == layers.Version)
        {
            _gl.Bind(_id);
            Rlgl.ActiveTextureSlot(0);
            return true;
        }
        // Whatever the GL had to say before is not about the array.
        for (var i = 0; i < 32 && _gl.Error() != 0; i++)
        {
        }
        if (_id == 0 || layers.Count > _capacity)
            Allocate(layers.Count);
        else
            _gl.Bind(_id);
        for (var layer = 0; layer < layers.Count; layer++)
        {
            var texture = layers.TextureAt(layer);
            if (_valid[layer] && ReferenceEquals(_filled[layer], texture))
                continue;
            for (var level = 0; level < SceneryLayers.Levels; level++)
            {
                var size = SceneryLayers.Size >> level;
                layers.Write(layer, level, _level, _scratch);
                _gl.Fill(level, layer, size, _level.AsSpan(0, size * size * 4));
            }
            _filled[layer] = texture;
            _valid[layer] = true;
            LayerUploads++;
        }
        var error = _gl.Error();
        Rlgl.ActiveTextureSlot(0);
        if (_id == 0 || error != 0)
        {
            problem = _id == 0 ? "no texture name was given" : $"GL error 0x{error:X4}";
            return false;
        }
        _version = layers.Version;
        return true;
    }

    public uint Id => _id;

    private void Allocate(int count)
    {
        if (_id != 0)
            _gl.DeleteTexture(_id);
        // Room to grow by a few textures before the array is made again.
        _capacity = Math.Min(SceneryLayers.MaxLayers, (count + 7) / 8 * 8);
        Array.Clear(_valid);
        Array.Clear(_filled);
        _id = _gl.GenTexture();
        if (_id == 0)
            return;
        _gl.Bind(_id);
        for (var level = 0; level < SceneryLayers.Levels; level++)
            _gl.Allocate(level, SceneryLayers.Size >> level, _capacity);
        _gl.Parameter(GlTextureArrays.TextureBaseLevel, 0);
        _gl.Parameter(GlTextureArrays.TextureMaxLevel, SceneryLayers.Levels - 1);
        _gl.Parameter(GlTextureArrays.TextureMinFilter, GlTextureArrays.LinearMipmapLinear);
        _gl.Parameter(GlTextureArrays.TextureMagFilter, GlTextureArrays.Linear);
        _gl.Parameter(GlTextureArrays.TextureWrapS, GlTextureArrays.Repeat);
        _gl.Parameter(GlTextureArrays.TextureWrapT, GlTextureArrays.Repeat);
    }

    public void Dispose()
    {
        if (_id != 0)
            _gl.DeleteTexture(_id);
        _id = 0;
    }
}
