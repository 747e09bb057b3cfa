using System.Globalization;
using System.Text;
using CityDrive.Engine;
using CityDrive.Game.Garage;

namespace CityDrive.Game.Car;

/// <summary>The player car's values for the telemetry row and the script dump.</summary>
public static class CarTelemetry
{
    private static StringBuilder Row => DriveState.Current.Row;
    // The wheels of the car the last row was written for, found once per car (front left, front right, rear left, rear right).
    private static ref engine? _wheelsOf => ref DriveState.Current.wheelsOf;
    private static WheelCollider?[] Wheels => DriveState.Current.Wheels;

    /// <summary>The player's car while one is spawned in the city, else null.</summary>
    public static engine? Player()
    {
        var go = spawn.player;
        // The static may still hold a destroyed car, which counts as no car.
        if (go == null || go.IsDestroyed) return null;
        return go.GetComponent<engine>();
    }

    /// <summary>
    /// "spe,kmh,gear,obor1,H,V,Spac,mottorq,brktorq,sptorq,strangl,skid,x,y,z,heading,fslipFL,fslipFR,fslipRL,fslipRR,
    /// sslipFL,sslipFR,sslipRL,sslipRR"; empty fields without a car.
    /// </summary>
    public static string Fields()
    {
        var e = Player();
        if (e == null) return ",,,,,,,,,,,,,,,,,,,,,,,";
        var body = e.GetComponent<Rigidbody>();
        var speed = e.GetComponent<realspeed>();
        var p = e.transform.position;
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
           .Append(p.Z.ToString("F3", c)).Append(',')
           .Append(Heading(e.transform.forward).ToString("F2", c));
        Slips(e);
        return Row.ToString();
    }

    /// <summary>Compass heading of a forward direction, degrees: 0 along +z, 90 along +x.</summary>
    public static float Heading(System.Numerics.Vector3 forward)
    {
        float deg = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>The four wheels' forward slips, then their sideways slips (radians); 0 for a wheel in the air.</summary>
    private static void Slips(engine e)
    {
        if (_wheelsOf != e)
        {
            _wheelsOf = e;
            for (int i = 0; i < 4; i++) Wheels[i] = e.transform.Find(Assets.CarTemplates.WheelNames[i])?.gameObject.GetComponent<WheelCollider>();
        }
        var c = CultureInfo.InvariantCulture;
        for (int pass = 0; pass < 2; pass++)
            foreach (var w in Wheels)
            {
                WheelHit hit = default;
                if (w != null) w.GetGroundHit(out hit);
                Row.Append(',').Append((pass == 0 ? hit.forwardSlip : hit.sidewaysSlip).ToString("F3", c));
            }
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
