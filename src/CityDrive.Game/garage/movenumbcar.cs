using CityDrive.Engine;
using CityDrive.Game.Ui;

namespace CityDrive.Game.Garage;

/// <summary>
/// The car chooser of the garage: "&lt;" at the left edge and "&gt;" at the right edge step through the
/// cars, wrapping at both ends. It sits on the garage's spawner, whose list of templates it steps through.
/// </summary>
[Requires(typeof(spawn))]
public sealed class movenumbcar : Component
{
    /// <summary>The chosen index; its scene value is the car the garage shows first.</summary>
    public int numb;
    public GUISkin customSkin = new();
    private readonly ScreenUnit _unit = new();
    /// <summary>Highest valid index: the spawner's template count − 1.</summary>
    public int carlenght;

    protected override void Awake()
    {
        spawn.numbcar = numb;
        var spawner = GetComponent<spawn>();
        carlenght = spawner == null ? 0 : spawner.car.Length - 1;
        // The command line's --car chooses through the chooser, which republishes its index on every pass.
        CityDriveGame.ChooseCar = Choose;
    }

    private void Choose(int car)
    {
        if (car < 0 || car > carlenght)
        {
            Log.Warning($"There is no car {car}; the cars are 0 to {carlenght}.");
            return;
        }
        numb = car;
        spawn.numbcar = car;
    }

    // Published every frame too, so the choice holds while a menu covers the buttons.
    protected override void Update() => spawn.numbcar = numb;

    protected override void OnGUI()
    {
        int W = Screen.width, H = Screen.height;
        _unit.Changed();
        int size = _unit.size;
        GUI.skin = customSkin;

        // While a paint slot is edited the palette's row takes the bottom of the screen and the chooser gives way.
        if (CarColor.ind == 0)
        {
            float top = (H - size) / 2;
            if (GUI.Button(new Rect(0f, top, size * 0.5f, size), "<")) numb--;
            if (GUI.Button(new Rect(W - size * 0.5f, top, size * 0.5f, size), ">")) numb++;
            if (numb < 0) numb = carlenght;
            else if (numb > carlenght) numb = 0;
        }
        spawn.numbcar = numb;
    }
}
