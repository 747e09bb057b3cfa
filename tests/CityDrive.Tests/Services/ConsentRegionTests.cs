/*
 * Decides from POSIX-style locale names whether the consent rules apply, and checks the pieces
 * that decision uses. ConsentRegion gets its variables through a lookup function, so the cases
 * never depend on the locale of the machine running them. SystemLocale splits a name into language
 * and region, and ConsentSettings parses the text that overrides the automatic choice.
 */
using CityDrive.Game.Services;
using CityDrive.Game.Services.Consent;
using Xunit;

namespace CityDrive.Tests.Services;

public class ConsentRegionTests
{
    // LC_ALL, LC_MESSAGES, LANG → whether the consent rules apply.
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", true)]
    [InlineData(null, null, "en_US.UTF-8", false)]
    [InlineData(null, null, "en_GB.UTF-8", true)]
    [InlineData(null, null, "fr_CH@euro", true)]
    [InlineData(null, null, "nb_NO.UTF-8", true)]   // the rest of the European Economic Area
    [InlineData(null, null, "is_IS", true)]
    [InlineData(null, null, "ru_RU.UTF-8", false)]
    [InlineData(null, null, "C.UTF-8", false)]
    [InlineData(null, null, "POSIX", false)]
    [InlineData(null, null, "de", false)]           // a language without a region
    [InlineData(null, null, null, false)]
    [InlineData("en_US.UTF-8", null, "de_DE.UTF-8", false)]   // LC_ALL wins
    [InlineData(null, "it_IT.UTF-8", "en_US.UTF-8", true)]     // then LC_MESSAGES
    [InlineData("", " ", "pl_PL.UTF-8", true)]                 // empty ones are skipped
    [InlineData(null, null, "de-AT", true)]
    public void Rules_apply_in_the_economic_area_the_united_kingdom_and_switzerland(string? all, string? messages, string? lang, bool applies)
    {
        // Any other name gives null, so a case covers just these three variables and reading a
        // further one finds it unset.
        string? Env(string name) => name switch { "LC_ALL" => all, "LC_MESSAGES" => messages, "LANG" => lang, _ => null };
        Assert.Equal(applies, ConsentRegion.RulesApplyHere(Env));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the at sign are dropped: "sr_RS@latin"
    /// gives "sr" and "RS". "C" names no place, so both parts are null.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru", "RU")]
    [InlineData("en_GB", "en", "GB")]
    [InlineData("C", null, null)]
    [InlineData("sr_RS@latin", "sr", "RS")]
    public void Locale_names_give_language_and_region(string locale, string? language, string? region)
    {
        Assert.Equal(language, SystemLocale.Language(locale));
        Assert.Equal(region, SystemLocale.Region(locale));
    }

    [Theory]
    [InlineData("auto", ConsentRules.Auto)]
    [InlineData("applies", ConsentRules.Applies)]
    [InlineData("not-applies", ConsentRules.NotApplies)]
    public void The_override_parses(string text, ConsentRules rules)
    {
        Assert.True(ConsentSettings.TryParse(text, out var r));
        Assert.Equal(rules, r);
        // An unknown word is refused by the return value rather than read as Auto.
        Assert.False(ConsentSettings.TryParse("sometimes", out _));
    }
}
