using CityDrive.Engine;
using CityDrive.Game.Cameras;

namespace CityDrive.Game.Garage;

/// <summary>
/// The car spawner: puts the chosen car at the spawn point and replaces it whenever the choice changes;
/// in the city it hands the car to the chase camera. It also hides the waypoint markers once.
/// </summary>
public sealed class spawn : Component
{
    public static ref int numbcar => ref GarageState.Current.numbcar;

    /// <summary>The car the player drives in the city now (read by telemetry and dumps), or null.</summary>
    public static ref GameObject? player => ref GarageState.Current.player;

    public GameObject? spawnpoint;
    public GameObject? cam;
    public Template[] car = Array.Empty<Template>();
    public GameObject? clone;
    public GameObject? lastcar;
    public int lastnumbcar = -1;

    /// <summary>Reloads the shown car's colours after a spawn (the paint shop sets it); null while there is none.</summary>
    public static ref Action? reloadPaint => ref GarageState.Current.reloadPaint;

    protected override void Awake() { HideMarkers(); }

    /// <summary>Disables every waypoint marker's renderer; the markers keep the name "point".</summary>
    public static void HideMarkers()
    {
        for (var go = GameObject.Find("point"); go != null; go = GameObject.Find("point"))
        {
            var r = go.GetComponent<MeshRenderer>();
            if (r != null) r.enabled = false;
            go.name = "point1";
        }
        for (var go = GameObject.Find("point1"); go != null; go = GameObject.Find("point1")) go.name = "point";
    }

    // The first car is spawned before the first frame, so that it updates, wears its paint and shows its
    // dashboard in the first drawn frame.
    protected override void Start() => Respawn();

    protected override void Update() => Respawn();

    /// <summary>Spawns the chosen car when the choice differs from the car shown.</summary>
    private void Respawn()
    {
        if (lastnumbcar == numbcar) return;
        if (numbcar < 0 || numbcar >= car.Length)
        {
            Log.Warning($"spawn: there is no car {numbcar} (the list holds {car.Length}); nothing is spawned.");
            lastnumbcar = numbcar;
            return;
        }
        if (lastcar != null) Destroy(lastcar);
        var at = spawnpoint != null ? spawnpoint.transform : transform;
        clone = Instantiate(car[numbcar], at.position, at.rotation);
        int scene = SceneManager.loadedSceneIndex;
        if (scene == 2 || scene == 3)
        {
            var cc = cam?.GetComponent<CamCar>();
            if (cc != null) cc.car = clone.transform;
            player = clone;
        }
        lastcar = clone;
        lastnumbcar = numbcar;
        reloadPaint?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (player != null && player == lastcar) player = null;
    }
}
