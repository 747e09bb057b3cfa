using System.Collections;

namespace CityDrive.Game.Services.Consent;

/// <summary>A consent dialog: sections with a toggle each and privacy-policy links, shown and waited for in a routine.</summary>
public sealed class ConsentDialog
{
    internal sealed class Section
    {
        public required string id, title, description;
        public bool on;
    }

    internal readonly List<Section> sections = new();
    internal readonly List<string> privacyPolicies = new();

    public ConsentDialog AddSectionWithToggle(string id, string title, string description, bool initialValue)
    {
        sections.Add(new Section { id = id, title = title, description = description, on = initialValue });
        return this;
    }

    public ConsentDialog AddPrivacyPolicies(params string[] urls)
    {
        privacyPolicies.AddRange(urls);
        return this;
    }

    /// <summary>A routine step: shows the dialog and finishes once the player has closed it (the answers are stored by then).</summary>
    public IEnumerator ShowAndWait()
    {
        var view = ConsentDialogView.Open(this);
        while (view.isOpen) yield return null;
    }
}
