/*
 * Reads the player car's state in two shapes: Fields builds one comma-separated row, AddTo writes
 * named entries into a caller's dictionary. Both find the car through Player on each call and
 * still give a complete set of columns or keys when there is none.
 */
using System.Globalization;
using System.Text;
using CityDrive.Engine;

namespace CityDrive.Game;

/// <summary>The player car's values for the telemetry row and the script dump.</summary>
public static class CarTelemetry
{
    /// <summary>
    /// Shared by all calls of Fields and cleared at the start of each row, so calls must not
    /// overlap.
    /// </summary>
    private static readonly StringBuilder Row = new(160);

    /// <summary>The player's car while one is spawned in the city, else null.</summary>
    public static engine? Player()
    {
        var go = spawn.player;
        // The static may still hold a destroyed car, which counts as no car.
        if (go == null || go.IsDestroyed) return null;
        return go.GetComponent<engine>();
    }

    /// <summary>"spe,kmh,gear,obor1,H,V,Spac,mottorq,brktorq,sptorq,strangl,skid,x,y,z"; empty fields without a car.</summary>
    public static string Fields()
    {
        var e = Player();
        // Fourteen commas make fifteen empty fields, matching the full row; a new column needs one
        // more here.
        if (e == null) return ",,,,,,,,,,,,,,";
        var body = e.GetComponent<Rigidbody>();
        var speed = e.GetComponent<realspeed>();
        var p = e.transform.position;
        // A culture with decimal commas would split a number into two fields.
        var c = CultureInfo.InvariantCulture;
        Row.Clear();
        Row.Append(speed != null ? speed.spe : e.realsp).Append(',')
           .Append(((body?.velocity.Length() ?? 0f) * 3.6f).ToString("F2", c)).Append(',')
           .Append(e.gear).Append(',')
           .Append(e.obor1.ToString("F0", c)).Append(',')
           .Append(control.H.ToString("F3", c)).Append(',')
           .Append(control.V.ToString("F3", c)).Append(',')
           .Append(control.Spac ? 1 : 0).Append(',')
           .Append(e.mottorq.ToString("F1", c)).Append(',')
           .Append(e.brktorq.ToString("F1", c)).Append(',')
           .Append(e.sptorq.ToString("F1", c)).Append(',')
           .Append(e.strangl.ToString("F2", c)).Append(',')
           .Append(e.privwhskid ? 1 : 0).Append(',')
           .Append(p.X.ToString("F3", c)).Append(',')
           .Append(p.Y.ToString("F3", c)).Append(',')
           .Append(p.Z.ToString("F3", c));
        return Row.ToString();
    }

    /// <summary>Adds the drive statics and the player car's gear and speed to a dump.</summary>
    public static void AddTo(IDictionary<string, object?> d)
    {
        d["control.H"] = control.H;
        d["control.V"] = control.V;
        d["control.Spac"] = control.Spac;
        d["control.svet"] = control.svet;
        d["control.povor"] = control.povor;
        d["spawn.numbcar"] = spawn.numbcar;
        d["consts.KolvoCar"] = consts.KolvoCar;
        var e = Player();
        // Without a car the keys are still written, with null values.
        d["car.gear"] = e?.gear;
        d["car.spe"] = e?.realsp;
    }
}
