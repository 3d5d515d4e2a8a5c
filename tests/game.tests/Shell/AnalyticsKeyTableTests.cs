/*
 * Checks which analytics key a product name leads to, by two different routes.
 * StartScreen.ChooseAnalyticsKey needs the exact product name and falls back to the rabbit's key,
 * while TallixSet looks for a known name inside the product name and otherwise keeps the key it
 * has. WithAllKeys gives each variant a distinct key in the settings, so a wrong choice shows up
 * as a different string.
 */
using Game.Shell;
using Host.Testing;

namespace Game.Tests.Shell;

public class AnalyticsKeyTableTests
{
    // A distinct well-formed key per variant: the id's letters, padded with zeros, then its row number.
    private static string KeyOf(string id)
    {
        var letters = new string(id.ToUpperInvariant().Where(char.IsAsciiLetterUpper).ToArray());
        // The result has 20 characters: black-panther gives BLACKPANTHER0000 and then four digits.
        // The row number keeps keys apart even where the first 16 characters agree.
        return (letters + "00000000000000000000")[..16] + Variants.All.ToList().FindIndex(v => v.Id == id).ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static HeadlessHost WithAllKeys(string productName)
        => new(new HeadlessOptions
        {
            ProductName = productName,
            Configure = o => { foreach (var v in Variants.All) o.Settings[v.AnalyticsKeySetting] = KeyOf(v.Id); },
        });

    public static TheoryData<string> StartTableIds() => new(Variants.StartScreenTable.Select(v => v.Id));

    [Fact]
    public void The_start_table_has_the_twenty_five_rows_in_order()
        => Assert.Equal(
            ["dogs", "black-panther", "rabbit", "husky", "koala-bear", "boxing-bear", "cute-monkey", "lion", "eagle-flight", "kids", "wolf", "tiger", "horse",
             "cat", "goat", "fox", "bull", "bear", "deer", "elephant", "raccoon", "squirrel", "rat", "pandas", "penguin"],
            Variants.StartScreenTable.Select(v => v.Id));

    [Theory]
    [MemberData(nameof(StartTableIds))]
    public void Each_product_gets_its_own_key(string id)
    {
        using var host = WithAllKeys(Variants.Get(id).ProductName);
        Assert.True(Variants.IsWellFormedKey(KeyOf(id)));
        Assert.Equal(KeyOf(id), StartScreen.ChooseAnalyticsKey(Variants.ProductName));
    }

    /// <summary>
    /// A trailing space, different case, an unlisted name and an empty one all miss, so the match
    /// is exact.
    /// </summary>
    [Theory]
    [InlineData("EchoPet Husky ")]
    [InlineData("echopet husky")]
    [InlineData("EchoPet Bunny")]
    [InlineData("")]
    public void Anything_else_gets_the_rabbits_key(string productName)
    {
        using var host = WithAllKeys("x");
        Assert.Equal(KeyOf("rabbit"), StartScreen.ChooseAnalyticsKey(productName));
    }

    /// <summary>
    /// "Big Elephant Parrot Couple" contains two known names and elephant wins. A null id means
    /// that no name is contained.
    /// </summary>
    [Theory]
    [InlineData("EchoPet Elephant", "elephant")]
    [InlineData("Big Elephant Parrot Couple", "elephant")]
    [InlineData("My Bunny Friend", "bunny")]
    [InlineData("EchoPet Parrot Couple", "parrot-couple")]
    [InlineData("Santa Claus Talking", "santa-claus")]
    [InlineData("EchoPet Husky", null)]
    public void Tallix_picks_the_first_contained_name(string productName, string? id)
    {
        using var host = WithAllKeys(productName);
        Host.GameObject go = null!;
        TallixSet? t = null;
        // "SCENE" is set in the same callback that adds the component, so it is in place before
        // the choice is made.
        host.Engine.Build(() => { go = new Host.GameObject("T"); t = go.AddComponent<TallixSet>(); t._androidApiKey = "SCENE"; });
        Assert.Equal(id == null ? "SCENE" : KeyOf(id), t!._androidApiKey);
    }
}
