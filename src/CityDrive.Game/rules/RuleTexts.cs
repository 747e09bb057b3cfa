/*
 * Builds the player-facing wording of the rules as plain strings, choosing Russian or English each
 * time a text is asked for. Nothing is cached here, so a change of language shows the next time a
 * caller asks. Violations have two wordings: a sentence-like message for the moment one happens
 * and a shorter label that the summary's count line is built on. In both, a violation without its
 * own case reads as a collision, so a new kind needs a case in each switch.
 */
using System.Globalization;
using CityDrive.Game.State;

namespace CityDrive.Game.Rules;

/// <summary>The texts of the rules, the drive summary and the map, in English and Russian (by <see cref="languages.lang"/>).</summary>
public static class RuleTexts
{
    /// <summary>
    /// Russian only for 1; any other language value gives English.
    /// </summary>
    private static bool Ru => languages.lang == 1;

    /// <summary>The message at the top of the screen when a rule is broken.</summary>
    public static string Message(Violation v) => v switch
    {
        Violation.RedLight => Ru ? "Проезд на красный свет" : "Red light run",
        Violation.Speeding => Ru ? "Превышение скорости" : "Speeding",
        Violation.WrongWay => Ru ? "Встречная полоса" : "Wrong side of the road",
        Violation.Pavement => Ru ? "Езда по тротуару" : "Driving on the pavement",
        _ => Ru ? "Столкновение" : "Collision",
    };

    /// <summary>The name of a kind of violation in the drive summary.</summary>
    public static string Kind(Violation v) => v switch
    {
        Violation.RedLight => Ru ? "Красный свет" : "Red lights",
        Violation.Speeding => Ru ? "Превышение" : "Speeding",
        Violation.WrongWay => Ru ? "Встречная" : "Wrong way",
        Violation.Pavement => Ru ? "Тротуар" : "Pavement",
        _ => Ru ? "Столкновения" : "Collisions",
    };

    /// <summary>
    /// Two decimals below 10 km, one from there on: 1234 m gives "1.23", 12345 m gives "12.3". The
    /// invariant culture keeps a decimal point in Russian too.
    /// </summary>
    public static string Distance(double metres) =>
        (Ru ? "Путь: " : "Distance: ") + (metres / 1000.0).ToString(metres < 10_000 ? "F2" : "F1", CultureInfo.InvariantCulture) + (Ru ? " км" : " km");

    public static string Time(double seconds)
    {
        // The cast drops the fraction, so a second shows only once it is complete.
        int s = (int)seconds;
        // Minutes are not carried into hours: 125.9 s reads "2:05" and 3725 s reads "62:05".
        return (Ru ? "Время: " : "Time: ") + $"{s / 60}:{s % 60:00}";
    }

    /// <summary>
    /// Math.Round takes exact halves to the even number, so 42.5 shows as 42.
    /// </summary>
    public static string Average(double kmh) => (Ru ? "Средняя: " : "Average: ") + Math.Round(kmh).ToString(CultureInfo.InvariantCulture) + (Ru ? " км/ч" : " km/h");

    public static string Count(Violation v, int n) => Kind(v) + ": " + n.ToString(CultureInfo.InvariantCulture);

    public static string Title => Ru ? "Поездка" : "This drive";
    public static string CheckerOff => Ru ? "Правила не проверяются" : "Rules are not checked";
    public static string Map => Ru ? "Карта" : "Map";
    public static string Checker(bool on) => Ru ? (on ? "Правила: вкл" : "Правила: выкл") : (on ? "Rules: On" : "Rules: Off");
    public static string Close => Ru ? "Закрыть" : "Close";
    public static string MapHint => Ru ? "Мышь или стик: сдвиг, колесо: масштаб" : "Mouse or stick: pan, wheel: zoom";

    /// <summary>What each rule checks, for the help overlay.</summary>
    public static string[] Help => Ru
        ? new[]
        {
            "Правила: красный свет (пересечь стоп-линию на красный); превышение (больше знака на 10 км/ч дольше 3 с);",
            "встречная (дольше 3 с, кроме объезда стоящей машины); тротуар (два колеса, быстрее 10 км/ч); столкновения.",
        }
        : new[]
        {
            "Rules: red light (crossing a stop line on red); speeding (over the sign by 10 km/h for 3 s);",
            "wrong way (3 s on the oncoming side, passing a stopped car excepted); pavement (two wheels, over 10 km/h); collisions.",
        };
}
