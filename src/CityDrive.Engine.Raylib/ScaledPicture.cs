using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// The smaller picture the window's cameras draw into at a level with a render scale, stretched over the window
/// before the GUI is drawn at full resolution. The texture is made at the level's own scale and kept while the
/// window keeps its size; the dynamic resolution draws into a corner of it, so a change of scale makes nothing.
/// </summary>
internal sealed class ScaledPicture : IDisposable
{
    private RenderTexture2D _target;
    private Shader _copy;

    /// <summary>The part of the texture drawn this frame, in pixels.</summary>
    public int width { get; private set; }
    public int height { get; private set; }
    public bool on { get; private set; }

    /// <summary>
    /// Makes ready to draw the window's <paramref name="windowW"/> × <paramref name="windowH"/> at
    /// <paramref name="scale"/> of its size, from a texture at <paramref name="levelScale"/>; false at full resolution.
    /// </summary>
    public bool Begin(int windowW, int windowH, float levelScale, float scale)
    {
        on = false;
        if (levelScale >= 1f || windowW <= 0 || windowH <= 0) return false;
        int w = Math.Max(1, (int)MathF.Round(windowW * levelScale)), h = Math.Max(1, (int)MathF.Round(windowH * levelScale));
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(w, h);
            if (_target.Id == 0) { Log.WarningOnce("render-scale", "The smaller scene picture could not be made; the scene is drawn at full size."); return false; }
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        float k = Math.Min(scale, levelScale);
        width = Math.Clamp((int)MathF.Round(windowW * k), 1, w);
        height = Math.Clamp((int)MathF.Round(windowH * k), 1, h);
        return on = true;
    }

    /// <summary>Draws into the picture's part in use (after a pass that drew elsewhere, too).</summary>
    public void Bind()
    {
        RL.BeginTextureMode(_target);
        Rlgl.Viewport(0, 0, width, height);
    }

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>The part in use stretched over the window (render textures lie upside down); <paramref name="plain"/>: with <see cref="CopyFragment"/>.</summary>
    public void Show(int windowW, int windowH, bool plain)
    {
        // Opaque: blending a whole window's pixels would cost as much again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // In a corner of the texture, the far edges stop at the middle of the last texels drawn: the stretch would
        // otherwise blend in half a texel of what lies beyond them.
        var t = _target.Texture;
        float w = width < t.Width ? width - 0.5f : width, h = height < t.Height ? height - 0.5f : height;
        // A shader that only reads the texture: raylib's own multiplies by two colours, here white, which a software
        // rasteriser pays for at every pixel of the window.
        if (plain && _copy.Id == 0) _copy = RL.LoadShaderFromMemory(null, CopyFragment);
        if (plain) RL.BeginShaderMode(_copy);
        RL.DrawTexturePro(t, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, windowW, windowH), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        if (plain) RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
        if (_copy.Id != 0) RL.UnloadShader(_copy);
        _copy = default;
    }
}
