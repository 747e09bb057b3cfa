using CityDrive.Engine;

namespace CityDrive.Game.State;

/// <summary>
/// The text table of every menu in English or Russian, and the language switch: two flags in the
/// bottom-right corner of the options main panel. A touch that begins on a flag picks its language;
/// the table is refilled and the option file written on the next frame.
/// </summary>
public class languages : Component
{
    /// <summary>The captions by entry number; GUIs read them on every pass.</summary>
    public static ref string[] textstr => ref GameSettings.Current.textstr;
    /// <summary>0 English, 1 Russian.</summary>
    public static ref int lang => ref GameSettings.Current.lang;

    /// <summary>Language the table was last filled for; -1 so the first frame always fills.</summary>
    public int lastlang = -1;
    public Texture2D? eng;
    public Texture2D? rus;
    private Rect _eng;
    private Rect _rus;

    public const int Entries = 44;

    /// <summary>The caption of an entry in the current language.</summary>
    public static string Text(Caption entry) => textstr[(int)entry];

    public static readonly string[] English =
    {
        "Yes", "No", "Menu", "Continue", "Settings", "Exit",
        "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic",
        "Quality level: ", "Reflection: ", "Accept", "Cancel", "Are you sure?",
        "Color 1", "Color 2", "Garage", "Copy", "Car traffic: ",
        "Low", "Medium", "High", "About the developer", "VK", "Facebook",
        "To the city", "Control", "Steering: ", "Buttons", "Accelerometer",
        "Day", "Night", "Water: ", "Show FPS: ", "Twitter", "YouTube", "Google Play",
        "FPS limit: ", "Ultra", "Privacy policy", "Ads personalization",
    };

    public static readonly string[] Russian =
    {
        "Да", "Нет", "Меню", "Продолжить", "Настройки", "Выход",
        "Очень низко", "Низко", "Просто", "Хорошо", "Высоко", "Очень высоко",
        "Уровень графики: ", "Уровень отражений: ", "Принять", "Отменить", "Вы уверены?",
        "Цвет 1", "Цвет 2", "Гараж", "Скопировать", "Поток авто: ",
        "Низкий", "Средний", "Высокий", "О разработчике", "VK", "Facebook",
        "В город", "Управление", "Руление: ", "Кнопки", "Акселерометр",
        "День", "Ночь", "Вода: ", "Показ FPS: ", "Twitter", "YouTube", "Google Play",
        "Лимит ФПС: ", "Ультра", "Политика конфиденциальности", "Персонализация рекламы",
    };

    /// <summary>The language if the game has it (0 English, 1 Russian); anything else is logged and gives English.</summary>
    public static int Known(int language, string where)
    {
        if (language is 0 or 1) return language;
        Log.Warning($"{where}: language {language} is not 0 (English) or 1 (Russian); English is used.");
        return 0;
    }

    // Every entry readable from the start (as blanks), so a GUI that runs before any switch cannot index past the end.
    internal static string[] EmptyTable()
    {
        var t = new string[Entries];
        Array.Fill(t, "");
        return t;
    }

    protected override void Start()
    {
        textstr = EmptyTable();
    }

    protected override void Update()
    {
        if (lang != lastlang)
        {
            lang = Known(lang, "The language");
            textstr = (string[])(lang == 1 ? Russian : English).Clone();
            menuoptions.OptionWrite(QualitySettings.GetQualityLevel());
            lastlang = lang;
        }

        // Touches only (on the desktop the left mouse button is touch 0): a touch counts in the frame it begins.
        if (menuoptions.ind == 1)
        {
            int h = Screen.height;
            var touches = Input.touches;
            for (int t = 0; t < touches.Length; t++)
            {
                if (touches[t].phase != TouchPhase.Began) continue;
                var p = touches[t].position;
                var gui = new System.Numerics.Vector2(p.X, h - p.Y);
                if (_eng.Contains(gui)) lang = 0;
                if (_rus.Contains(gui)) lang = 1;
            }
        }
    }

    protected override void OnGUI()
    {
        float w = Screen.width, h = Screen.height;
        float u = Screen.height * 25 / 100;
        // On a screen too narrow for a whole unit beside the options panel (4:3, 5:4) the flags shrink into
        // the room right of it, so a touch on a flag never lands on a panel button as well.
        float room = (w - 4f * u) / 2f - 0.05f * u;
        float fw = Math.Max(0.4f * u, Math.Min(u, room)), fh = 0.6f * fw;
        _eng = new Rect(w - fw, h - fh, fw, fh);
        _rus = new Rect(w - fw, h - 2f * fh, fw, fh);
        if (menuoptions.ind == 1)
        {
            GUI.DrawTexture(_eng, eng);
            GUI.DrawTexture(_rus, rus);
        }
    }
}
