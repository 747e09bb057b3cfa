using CityDrive.Engine;
using CityDrive.Game.Map;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Rules;

/// <summary>
/// The pause panel's lower part, below "Exit": "Map" (opens the city map) beside the rules switch, and the summary of
/// the drive so far: distance, time, average speed and the violations of each kind. The pause menu draws it on its
/// first panel, with its own skin.
/// </summary>
public sealed class DriveSummary : Component
{
    private RuleWatch? _watch;
    private CityMap? _map;
    private GUIStyle? _row;

    protected override void Start()
    {
        _watch = GetComponent<RuleWatch>();
        _map = GetComponent<CityMap>();
    }

    /// <summary>Draws the part below the pause panel's buttons on a screen of W × H with the panel's unit <paramref name="s"/>.</summary>
    public void Draw(int W, int H, int s)
    {
        if (_watch == null || W <= 0 || H <= 0) return;
        float x = (W - 4 * s) / 2, y = H / 2 + 0.5f * s + MathF.Round(0.06f * s), half = 1.95f * s;
        if (MenuLayout.Button(new Rect(x, y, half, 0.5f * s), RuleTexts.Map)) _map?.Open();
        if (MenuLayout.Button(new Rect(x + 4 * s - half, y, half, 0.5f * s), RuleTexts.Checker(RuleSettings.checker)))
        {
            RuleSettings.checker = !RuleSettings.checker;
            RuleSettings.Save();
        }
        float top = y + 0.5f * s + MathF.Round(0.06f * s), height = H - top - MathF.Round(0.04f * s);
        if (height < 0.3f * s) return;
        var box = new Rect(x, top, 4 * s, height);
        GUI.Box(box, "");
        Rows(box, s);
    }

    /// <summary>Three columns: the drive's figures on the first row, the five kinds of violation on the next two.</summary>
    private void Rows(Rect box, int s)
    {
        var w = _watch!;
        double hours = w.seconds / 3600.0;
        var cells = new List<string>
        {
            RuleTexts.Distance(w.distance), RuleTexts.Time(w.seconds), RuleTexts.Average(hours > 0 ? w.distance / 1000.0 / hours : 0),
        };
        var counts = w.checker?.counts;
        if (counts == null) cells.Add(RuleTexts.CheckerOff);
        else foreach (var v in Enum.GetValues<Violation>()) cells.Add(RuleTexts.Count(v, counts[(int)v]));
        float pad = MathF.Round(0.08f * s), rowH = (box.height - pad) / 3f, colW = (box.width - 2f * pad) / 3f;
        _row ??= new GUIStyle { alignment = TextAnchor.MiddleLeft, normal = { textColor = new Color(0.95f, 0.96f, 1f) } };
        int font = MenuLayout.Font(s, 0.1f);
        for (int i = 0; i < cells.Count; i++)
        {
            var r = new Rect(box.x + pad + (i % 3) * colW, box.y + pad / 2f + (i / 3) * rowH, colW, rowH);
            float room = r.width - 10f, width = GUI.measureText(cells[i], font);
            _row.fontSize = width > room && room > 0f ? Math.Max(8, (int)(font * room / width)) : font;
            GUI.Label(r, cells[i], _row);
        }
    }
}
