using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The light of still point lights seen from above, in OpenGL's x and z: each texel holds the sum of
/// the lamps' light on a surface about <see cref="MountHeight"/> below them (rgb / <see cref="Scale"/>)
/// and their mean height (alpha). A lamp that moves, dims or goes out leaves the map at once and
/// comes back once it has stood still for <see cref="StillFrames"/> frames.
/// </summary>
internal sealed unsafe class LampMap : IDisposable
{
    public const float Scale = 4f, MountHeight = 6f;
    private const int MaxSize = 1024, StillFrames = 10;
    private const float MinTexel = 0.5f;

    private sealed class Lamp
    {
        public Vector3 pos, color;
        public float range;
        public int still, seen;
        public bool baked;
    }

    private readonly Dictionary<Light, Lamp> _lamps = new(ReferenceEqualityComparer.Instance);
    private readonly List<Light> _gone = new();
    private float[] _rgb = Array.Empty<float>(), _weight = Array.Empty<float>(), _height = Array.Empty<float>();
    private byte[] _bytes = Array.Empty<byte>();
    private int _w, _h;
    private float _x0, _z0, _texel;
    private int _dx0 = int.MaxValue, _dz0 = int.MaxValue, _dx1 = -1, _dz1 = -1;

    public RlTexture texture;
    /// <summary>x0, z0, 1 / width, 1 / depth in metres (OpenGL's space).</summary>
    public Vector4 rect;
    /// <summary>The lamps' heights are kept as a fraction of this span above <see cref="heightBase"/>.</summary>
    public float heightBase, heightRange = 64f;
    /// <summary>Lamps baked into the map.</summary>
    public int count;

    public bool Holds(Light l) => _lamps.TryGetValue(l, out var s) && s.baked;

    public void Update(List<Light> lights, Light? sun, int frame)
    {
        bool rebuild = false;
        foreach (var l in lights)
        {
            if (l == sun || l.type != LightType.Point || !l.isActiveAndEnabled || l.intensity <= 0f || l.range <= 0f) continue;
            if (!_lamps.TryGetValue(l, out var s)) _lamps[l] = s = new Lamp { still = -1 };
            s.seen = frame;
            // The kept world matrix: no walk up the lamp's parents for every lamp every frame.
            var pos = GlSpace.ToGl(l.transform.localToWorldMatrix.Translation);
            var color = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            if (pos != s.pos || color != s.color || l.range != s.range)
            {
                if (s.baked) Splat(s, -1f);
                s.pos = pos; s.color = color; s.range = l.range; s.still = 0;
                continue;
            }
            if (s.baked || ++s.still < StillFrames) continue;
            if (!Inside(s)) { rebuild = true; s.baked = true; count++; continue; }
            Splat(s, 1f);
        }
        _gone.Clear();
        foreach (var kv in _lamps) if (kv.Value.seen != frame) _gone.Add(kv.Key);
        foreach (var l in _gone)
        {
            var s = _lamps[l];
            if (s.baked) Splat(s, -1f);
            _lamps.Remove(l);
        }
        if (rebuild) Rebuild();
        Upload();
    }

    private bool Inside(Lamp s) =>
        _w > 0 && s.pos.X - s.range >= _x0 && s.pos.Z - s.range >= _z0 && s.pos.X + s.range <= _x0 + _w * _texel && s.pos.Z + s.range <= _z0 + _h * _texel
        && s.pos.Y >= heightBase && s.pos.Y <= heightBase + heightRange;

    /// <summary>A new extent around every lamp known, and every baked lamp drawn into it afresh.</summary>
    private void Rebuild()
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var s in _lamps.Values)
        {
            x0 = MathF.Min(x0, s.pos.X - s.range); z0 = MathF.Min(z0, s.pos.Z - s.range);
            x1 = MathF.Max(x1, s.pos.X + s.range); z1 = MathF.Max(z1, s.pos.Z + s.range);
            y0 = MathF.Min(y0, s.pos.Y); y1 = MathF.Max(y1, s.pos.Y);
        }
        // Room to spare, so that lamps added a little further out do not redraw it all.
        float margin = MathF.Max(50f, 0.1f * MathF.Max(x1 - x0, z1 - z0));
        x0 -= margin; z0 -= margin; x1 += margin; z1 += margin;
        _texel = MathF.Max(MinTexel, MathF.Max(x1 - x0, z1 - z0) / MaxSize);
        int w = Math.Clamp((int)MathF.Ceiling((x1 - x0) / _texel), 1, MaxSize), h = Math.Clamp((int)MathF.Ceiling((z1 - z0) / _texel), 1, MaxSize);
        _x0 = x0; _z0 = z0;
        // Lamps on hills stand higher than those in the streets: the span covers them all, with room.
        heightBase = y0 - 16f;
        heightRange = MathF.Max(64f, y1 - y0 + 32f);
        if (w != _w || h != _h || texture.Id == 0)
        {
            _w = w; _h = h;
            _rgb = new float[w * h * 3]; _weight = new float[w * h]; _height = new float[w * h]; _bytes = new byte[w * h * 4];
            if (texture.Id != 0) RL.UnloadTexture(texture);
            texture = new RlTexture { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        else
        {
            Array.Clear(_rgb); Array.Clear(_weight); Array.Clear(_height);
        }
        rect = new Vector4(_x0, _z0, 1f / (_w * _texel), 1f / (_h * _texel));
        count = 0;
        foreach (var s in _lamps.Values) if (s.baked) { s.baked = false; Splat(s, 1f); }
        _dx0 = 0; _dz0 = 0; _dx1 = _w - 1; _dz1 = _h - 1;
    }

    /// <summary>Adds (sign 1) or takes away (-1) one lamp's pool.</summary>
    private void Splat(Lamp s, float sign)
    {
        s.baked = sign > 0f;
        count += sign > 0f ? 1 : -1;
        if (_w == 0) return;
        float mount = MathF.Min(MountHeight, s.range * 0.4f);
        int ix0 = Math.Max(0, (int)((s.pos.X - s.range - _x0) / _texel)), ix1 = Math.Min(_w - 1, (int)((s.pos.X + s.range - _x0) / _texel));
        int iz0 = Math.Max(0, (int)((s.pos.Z - s.range - _z0) / _texel)), iz1 = Math.Min(_h - 1, (int)((s.pos.Z + s.range - _z0) / _texel));
        float lum = (s.color.X + s.color.Y + s.color.Z) / 3f;
        for (int z = iz0; z <= iz1; z++)
        {
            float dz = _z0 + (z + 0.5f) * _texel - s.pos.Z;
            for (int x = ix0; x <= ix1; x++)
            {
                float dx = _x0 + (x + 0.5f) * _texel - s.pos.X;
                // The same fall-off as a lamp lit per pixel, on a level surface `mount` below it.
                float d = MathF.Sqrt(dx * dx + dz * dz + mount * mount);
                float att = Math.Clamp(1f - d / s.range, 0f, 1f);
                att = att * att * mount / d * sign;
                if (att == 0f) continue;
                int i = z * _w + x;
                _rgb[i * 3] += s.color.X * att; _rgb[i * 3 + 1] += s.color.Y * att; _rgb[i * 3 + 2] += s.color.Z * att;
                _weight[i] += lum * att; _height[i] += lum * att * s.pos.Y;
            }
        }
        _dx0 = Math.Min(_dx0, ix0); _dz0 = Math.Min(_dz0, iz0); _dx1 = Math.Max(_dx1, ix1); _dz1 = Math.Max(_dz1, iz1);
    }

    private void Upload()
    {
        if (_dx1 < _dx0 || _dz1 < _dz0 || texture.Id == 0) return;
        int rw = _dx1 - _dx0 + 1, rh = _dz1 - _dz0 + 1, k = 0;
        for (int z = _dz0; z <= _dz1; z++)
            for (int x = _dx0; x <= _dx1; x++)
            {
                int i = z * _w + x;
                _bytes[k++] = ToByte(_rgb[i * 3] / Scale); _bytes[k++] = ToByte(_rgb[i * 3 + 1] / Scale); _bytes[k++] = ToByte(_rgb[i * 3 + 2] / Scale);
                _bytes[k++] = _weight[i] > 1e-5f ? ToByte((_height[i] / _weight[i] - heightBase) / heightRange) : (byte)0;
            }
        fixed (byte* p = _bytes) RL.UpdateTextureRec(texture, new Rectangle(_dx0, _dz0, rw, rh), p);
        _dx0 = _dz0 = int.MaxValue; _dx1 = _dz1 = -1;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
    }
}
