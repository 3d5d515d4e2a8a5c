/*
 * Checks the table of product variants and the static lookups over it: which variant the settings
 * choose, whose product name wins, and when an analytics key counts as usable. Variants takes no
 * host argument, so tests that depend on settings create their host first and hold it with using
 * while they ask.
 */
using Game.Shell;
using Host;
using Host.Testing;

namespace Game.Tests.Shell;

public class VariantTests
{
    private static HeadlessHost Host(params (string key, string value)[] settings)
        => new(new HeadlessOptions
        {
            Configure = o => { foreach (var (k, v) in settings) o.Settings[k] = v; },
        });

    [Fact]
    public void Every_variant_has_its_own_id_product_name_and_key_setting()
    {
        // The count is fixed, so adding or removing a variant means changing it here too.
        Assert.Equal(28, Variants.All.Count);
        Assert.Equal(Variants.All.Count, Variants.All.Select(v => v.Id).Distinct().Count());
        Assert.Equal(Variants.All.Count, Variants.All.Select(v => v.ProductName).Distinct().Count());
        Assert.All(Variants.All, v => Assert.Equal("analytics." + v.Id + ".key", v.AnalyticsKeySetting));
        // Compared as a sequence, so the table's order matters as well as its members.
        Assert.Equal(["elephant", "bunny", "parrot-couple", "santa-claus"], Variants.All.Where(v => v.UsesTallixSet).Select(v => v.Id));
    }

    [Theory]
    [InlineData(null, "husky")]
    [InlineData("black-panther", "black-panther")]
    [InlineData("penguin", "penguin")]
    [InlineData("no-such-pet", "husky")]
    public void Variant_setting_chooses_the_product(string? setting, string expected)
    {
        using var host = setting == null ? Host() : Host(("variant", setting));
        Assert.Equal(expected, Variants.Current.Id);
        Assert.Equal(Variants.Get(expected).ProductName, Variants.ProductName);
        Assert.True(Variants.IsProduct(expected));
        // Checks both ways: the unknown name must warn, and the other rows must not.
        Assert.Equal(setting == "no-such-pet", host.Log.Contains("Unknown variant 'no-such-pet'", LogLevel.Warning));
    }

    [Fact]
    public void Host_product_name_wins_over_the_variant()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ProductName = "Somebody Else's Game" });
        // No variant is set, so the current one would be husky; IsProduct still says no, because
        // it goes by the host's name.
        Assert.Equal("Somebody Else's Game", Variants.ProductName);
        Assert.False(Variants.IsProduct("husky"));
    }

    /// <summary>
    /// The rows vary one thing at a time: 20 capitals and digits pass, while 19 characters,
    /// lower-case letters, a hyphen or nothing fail.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ0123456789", true)]
    [InlineData("ABCDEFGHIJ012345678", false)]
    [InlineData("abcdefghij0123456789", false)]
    [InlineData("ABCDEFGHIJ01234567-9", false)]
    [InlineData("", false)]
    public void Key_form(string key, bool ok) => Assert.Equal(ok, Variants.IsWellFormedKey(key));

    [Fact]
    public void Unset_key_warns_once_without_any_value()
    {
        const string secret = "SECRETKEY00000000001";
        // Three cases at once: husky has no setting, rabbit a well-formed key, and lion one that
        // is too short and so reads as unset.
        using var host = Host(("analytics.rabbit.key", secret), ("analytics.lion.key", "short"));
        var husky = Variants.Get("husky");
        Assert.Equal("", Variants.AnalyticsKey(husky));
        // Asked again on purpose, to show that the warning is not repeated.
        Assert.Equal("", Variants.AnalyticsKey(husky));
        Assert.Equal(secret, Variants.AnalyticsKey(Variants.Get("rabbit")));
        Assert.Equal("", Variants.AnalyticsKey(Variants.Get("lion")));
        var warnings = host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Single(warnings, w => w.Contains("'husky'", StringComparison.Ordinal) && w.Contains("analytics.husky.key", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("'lion'", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains(secret, StringComparison.Ordinal) || e.Text.Contains("short", StringComparison.Ordinal));
    }
}
