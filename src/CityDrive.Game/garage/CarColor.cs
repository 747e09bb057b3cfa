using System.Globalization;
using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Ui;
using CityDrive.Game.State;

namespace CityDrive.Game.Garage;

/// <summary>
/// The paint shop: the two paint colours of the car on show, applied to the two shared paint materials
/// every frame and kept per car in the paint file (<see cref="PaintFile"/>). In the garage it also draws
/// the slot buttons, the palette and "Accept", "Cancel" and "Copy".
/// </summary>
public sealed class CarColor : Component
{
    /// <summary>The paint shop that started last; the spawner asks it to reload after each spawn.</summary>
    public static ref CarColor? Instance => ref GarageState.Current.Instance;
    /// <summary>Paint slot being edited: 0 none, 1 first colour, 2 second colour.</summary>
    public static ref int ind => ref GarageState.Current.ind;

    public GUISkin customSkin = new();
    /// <summary>The palette; colours are read from its pixels.</summary>
    public Texture2D? textur;
    /// <summary>Where the palette is drawn and touched (GUI space); the orbit camera leaves drags here alone.</summary>
    public Rect _text;
    private readonly ScreenUnit _unit = new();
    // The slot buttons and the edit row along the bottom edge, laid out with the palette.
    private Rect _color1, _color2, _accept, _cancel, _copy;
    public Color col1 = Color.white;
    public Color col2 = Color.white;
    /// <summary>The edited slot as it was when editing began ("Cancel" restores it).</summary>
    public Color savecol;
    /// <summary>Texture column and row of the last picked pixel.</summary>
    public int x, y;
    public Material? mat1;
    public Material? mat2;
    /// <summary>Lines counted in the paint file at start.</summary>
    public int ij;

    protected override void Start()
    {
        CultureInfo.CurrentCulture = menuoptions.MyCultureInfo;
        Instance = this;
        spawn.reloadPaint = ReadLatest;
        ij = PaintFile.CheckAtStart(PaintFile.Path);
        Read();
    }

    /// <summary>
    /// Leaving the garage while a slot is edited drops the edit, as "Cancel" would: the colour picked is not
    /// saved, and the next garage starts with the slot buttons rather than a "Cancel" that has nothing to restore.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ind == 0 || SceneManager.loadedSceneIndex != 1 || Instance != this) return;
        if (ind == 1) col1 = savecol;
        else if (ind == 2) col2 = savecol;
        ind = 0;
    }

    /// <summary>What the spawner calls after each spawn: the latest paint shop reloads the new car's colours.</summary>
    private static void ReadLatest()
    {
        if (Instance != null && !Instance.gameObject.IsDestroyed) Instance.Read();
    }

    /// <summary>Loads the two colours of car <see cref="spawn.numbcar"/> (r, g, b; alpha stays). A line that is not a number stops here, logged.</summary>
    public void Read()
    {
        var (c1, c2) = PaintFile.ReadCar(PaintFile.Path, spawn.numbcar);
        if (c1 is { } a) col1 = new Color(a.X, a.Y, a.Z, col1.a);
        if (c2 is { } b) col2 = new Color(b.X, b.Y, b.Z, col2.a);
        // At once: a car spawned after this frame's paint pass is drawn in these colours, not its template's.
        Apply();
    }

    private void Apply()
    {
        if (mat1 != null) mat1.color = col1;
        if (mat2 != null) mat2.color = col2;
    }

    /// <summary>Stores the colours of car <see cref="spawn.numbcar"/> and keeps every other line. Nothing is written when the file cannot be read whole.</summary>
    public void Write()
    {
        if (spawn.numbcar < 0 || spawn.numbcar >= consts.KolvoCar)
        {
            Log.Error($"No paint lines for car {spawn.numbcar}; the colours are not saved.");
            return;
        }
        PaintFile.StoreCar(PaintFile.Path, spawn.numbcar, new Vector3(col1.r, col1.g, col1.b), new Vector3(col2.r, col2.g, col2.b));
    }

    /// <summary>Writes the default file, replacing any content.</summary>
    public void WriteDefault() => PaintFile.WriteDefault(PaintFile.Path);

    protected override void Update()
    {
        if (ind != 0 && textur != null) Pick();
        Apply();
    }

    /// <summary>Every touch over the palette picks the colour under it; the last one in the list wins.</summary>
    private void Pick()
    {
        var tex = textur!;
        int H = Screen.height;
        var touches = Input.touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled) continue;
            float px = t.position.X, guiY = H - t.position.Y;
            if (!_text.Contains(new Vector2(px, guiY))) continue;
            x = Mathf.RoundToInt((px - _text.x) / (_text.width / tex.width));
            y = tex.height - Mathf.RoundToInt((guiY - _text.y) / (_text.height / tex.height));
            var c = tex.GetPixel(x, y);
            if (ind == 1) col1 = c;
            else if (ind == 2) col2 = c;
        }
    }

    /// <summary>Where the edit row ("Accept", "Cancel", "Copy") ends, in layout units from the left edge.</summary>
    internal const float EditRowEnd = 5.45f;

    protected override void OnGUI()
    {
        if (SceneManager.loadedSceneIndex != 1) return;
        GUI.skin = customSkin;
        if (_unit.Changed()) Layout(Screen.width, Screen.height, _unit.size);
        MenuLayout.SetFonts(customSkin, _unit.size, 0.2f);
        Controls();
        MenuLayout.SetFonts(customSkin, _unit.size);
    }

    /// <summary>
    /// The palette, a square of two units in the bottom-left corner, and the buttons along the bottom edge.
    /// On a screen narrower than the edit row the row's three buttons share the width that is left.
    /// </summary>
    private void Layout(int W, int H, float s)
    {
        _text = new Rect(0.1f * s, H - 2 * s, 2 * s, 2 * s);
        float row = H - 0.5f * s, h = 0.5f * s;
        _color1 = new Rect(0f, row, s, h);
        _color2 = new Rect(s, row, s, h);
        float k = Math.Min(1f, (W - 2.1f * s) / ((EditRowEnd - 2.1f) * s));
        _accept = new Rect(2.1f * s, row, k * s, h);
        _cancel = new Rect(_accept.xMax, row, k * s, h);
        _copy = new Rect(_cancel.xMax, row, k * 1.35f * s, h);
    }

    private void Controls()
    {
        if (ind == 0)
        {
            if (MenuLayout.Button(_color1, Caption.Color1)) { ind = 1; savecol = col1; }
            if (MenuLayout.Button(_color2, Caption.Color2)) { ind = 2; savecol = col2; }
        }
        else
        {
            GUI.DrawTexture(_text, textur);
        }
        if (ind == 0) return;
        if (MenuLayout.Button(_accept, Caption.Accept))
        {
            ind = 0;
            Write();
        }
        else if (MenuLayout.Button(_cancel, Caption.Cancel))
        {
            if (ind == 1) col1 = savecol;
            else if (ind == 2) col2 = savecol;
            ind = 0;
        }
        else if (MenuLayout.Button(_copy, Caption.Copy))
        {
            if (ind == 1) col1 = col2;
            else if (ind == 2) col2 = col1;
        }
    }
}
