namespace CityDrive.Game.State;

/// <summary>The entries of the text table (<see cref="languages.textstr"/>) by name, in table order.</summary>
public enum Caption
{
    Yes, No, Menu, Continue, Settings, Exit,
    Fastest, Fast, Simple, Good, Beautiful, Fantastic,
    QualityLevel, Reflection, Accept, Cancel, AreYouSure,
    Color1, Color2, Garage, Copy, CarTraffic,
    Low, Medium, High, AboutTheDeveloper, VK, Facebook,
    ToTheCity, Control, Steering, Buttons, Accelerometer,
    Day, Night, Water, ShowFps, Twitter, YouTube, GooglePlay,
    FpsLimit, Ultra, PrivacyPolicy, AdsPersonalization,
}
