using CityDrive.Engine;
using CityDrive.Game.Car;

namespace CityDrive.Game.Traffic;

/// <summary>
/// A bot's drivetrain: turns the driver's <see cref="bot_AI.Vertic"/> and <see cref="bot_AI.Horizon"/> into one
/// motor torque, one brake torque and one steering angle for the whole car, and lights the brake lamp.
/// A stopping bot always brakes and never drives; the motor torque keeps its last value on frames that brake.
/// </summary>
[UpdateAfter(typeof(bot_AI))]
public sealed class bot_engine : Component
{
    public float Hor;
    public float Ver;
    public GameObject? com;
    public GameObject? stopsign;
    public float mottorq;
    public float brktorq;
    public float strangl;
    public float mot = 50f;
    public float brk = 40f;
    public float str = 45f;
    public int sp;

    private realspeed? SKRspeed;
    private bot_AI? SKRai;

    protected override void Start()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null && com != null) rb.centerOfMass = com.transform.localPosition;
        SKRspeed = GetComponent<realspeed>();
        SKRai = GetComponent<bot_AI>();
    }

    protected override void Update()
    {
        if (SKRai != null) { Hor = SKRai.Horizon; Ver = SKRai.Vertic; }
        Step(SKRspeed != null ? SKRspeed.spe : 0);
    }

    /// <summary>One frame with the demands already in <see cref="Hor"/> and <see cref="Ver"/> (public for tests).</summary>
    public void Step(int speed)
    {
        sp = speed;
        brktorq = 0f;
        float b = 0f;
        if (Ver > 0f)
        {
            if (speed < 0) brktorq = b = brk;
            else mottorq = Ver * mot;
        }
        if (Ver < 0f)
        {
            if (speed > 0) brktorq = b = brk;
            else mottorq = Ver * mot;
        }
        if (Ver == 0f && speed == 0) brktorq = b = brk;
        stopsign?.SetActive(b != 0f);
        strangl = Hor * str;
    }
}
