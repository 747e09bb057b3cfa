using System.Numerics;
using CityDrive.Engine;
using CityDrive.Game.Garage;

namespace CityDrive.Game.Cameras;

/// <summary>
/// The garage camera: circles the car on show. One finger dragged turns and tilts it, two fingers pinch
/// to move it nearer or farther (the mouse wheel too), and after seven seconds without either it turns
/// slowly by itself. Both angles glide after the wanted ones.
/// </summary>
[UpdateOrder(UpdateOrders.Camera)]
public sealed class camorbit : Component
{
    /// <summary>The point the camera orbits; the camera's parent when unset.</summary>
    public Transform? target;
    public float distance = 10f;
    /// <summary>Yaw per pixel of horizontal drag, tenths of a degree.</summary>
    public float xSpeed = 250f;
    /// <summary>Pitch per pixel of vertical drag, tenths of a degree.</summary>
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float MaxDist = 4.5f;
    public float MinDist = 3f;
    private float x;
    private float y;
    private float x2;
    private float y2;
    public float speedPlavn = 1f;
    /// <summary>Seconds left before the automatic turning starts.</summary>
    public float timemovex;
    /// <summary>Finger distance in pixels at the previous pinch frame.</summary>
    public float magn;
    /// <summary>Metres per notch of the mouse wheel (the desktop's pinch).</summary>
    public float wheelStep = 0.25f;

    private CarColor? SKRcolor;
    // Each finger's position in the previous frame, for its movement since then.
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly Dictionary<int, Vector2> _nowTouch = new();

    /// <summary>The wanted yaw and pitch (read-only views for tools and tests).</summary>
    public float wantedYaw => x;
    public float wantedPitch => y;
    public float smoothedYaw => x2;

    protected override void Awake()
    {
        SKRcolor = GetComponent<CarColor>();
    }

    protected override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y;
        y = e.X;
        // Physics must not turn the camera.
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
    }

    protected override void LateUpdate()
    {
        var touches = Input.touches;
        var pivot = target ?? transform.parent;
        if (pivot != null)
        {
            // Under the options menu or a dialog the camera neither reacts nor turns by itself.
            if (Input.focused) HandleInput(touches);
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            float dt = Time.deltaTime;
            x2 += (x - x2) * dt * speedPlavn;
            y2 += (y - y2) * dt * speedPlavn;
            var r = Rot.Euler(y2, x2, 0f);
            var p = pivot.position + Vector3.Transform(new Vector3(0f, 0.5f, -distance), r);
            float w = Mathf.Clamp01(Time.time);
            transform.rotation = Quaternion.Slerp(transform.rotation, r, w);
            transform.position = Vector3.Lerp(transform.position, p, w);
        }
        RememberTouches(touches);
    }

    private void HandleInput(Touch[] touches)
    {
        int n = touches.Length;
        if (n == 0) Idle();
        else if (n == 1)
        {
            var t = touches[0];
            if (t.phase == TouchPhase.Moved && !InPalette(t.position))
            {
                var d = Movement(t);
                timemovex = 7f;
                x += d.X * xSpeed * 0.1f;
                y += d.Y * ySpeed * -0.1f;
            }
            else Idle();
        }
        else if (n == 2)
        {
            timemovex = 7f;
            float d = Vector2.Distance(touches[0].position, touches[1].position);
            if (touches[0].phase != TouchPhase.Began && touches[1].phase != TouchPhase.Began && d != magn)
                distance = Math.Clamp(distance + (magn - d) * 0.01f, MinDist, MaxDist);
            magn = d;
        }

        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f)
        {
            timemovex = 7f;
            distance = Math.Clamp(distance - wheel * wheelStep, MinDist, MaxDist);
        }
    }

    /// <summary>Counts down to the automatic turn, then turns 5° per second.</summary>
    private void Idle()
    {
        if (timemovex > 0f) timemovex -= Time.deltaTime;
        else
        {
            timemovex = 0f;
            x += 5f * Time.deltaTime;
        }
    }

    /// <summary>While a paint slot is edited, a drag over the palette picks colours instead.</summary>
    private bool InPalette(Vector2 touch)
    {
        if (SKRcolor == null || CarColor.ind == 0) return false;
        return SKRcolor._text.Contains(new Vector2(touch.X, Screen.height - touch.Y));
    }

    private Vector2 Movement(Touch t) =>
        _lastTouch.TryGetValue(t.fingerId, out var last) ? t.position - last : Vector2.Zero;

    private void RememberTouches(Touch[] touches)
    {
        _nowTouch.Clear();
        foreach (var t in touches)
            if (t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled) _nowTouch[t.fingerId] = t.position;
        _lastTouch.Clear();
        foreach (var kv in _nowTouch) _lastTouch[kv.Key] = kv.Value;
    }

    /// <summary>One wrap by ±360, then the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
