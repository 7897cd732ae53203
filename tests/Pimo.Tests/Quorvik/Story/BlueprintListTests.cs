/*
 * Pins the split of the buildings into a summer and a winter list, their display names and the
 * default for each theme. The enumeration is the reference, so a new building must be added to the
 * right list, and the counts here raised with it.
 */
using Quorvik;

namespace Pimo.Tests.Quorvik.Story;

public sealed class BlueprintListTests
{
    [Fact]
    public void Every_building_is_in_one_themes_list_once_in_the_order_of_the_enumeration()
    {
        var all = Enum.GetValues<BlueprintType>().Where(b => b != BlueprintType.Unknown).ToArray();
        // Concatenating the lists must give the enumeration's own order, so the summer values come
        // before the winter ones.
        Assert.Equal(all, BlueprintList.Summer.Concat(BlueprintList.Winter));
        Assert.Equal((16, 10), (BlueprintList.Summer.Count, BlueprintList.Winter.Count));
        Assert.All(BlueprintList.Summer, b => Assert.Equal(ThemeType.Summer, BlueprintList.ThemeOf(b)));
        Assert.All(BlueprintList.Winter, b => Assert.Equal(ThemeType.Winter, BlueprintList.ThemeOf(b)));
        Assert.Same(BlueprintList.Winter, BlueprintList.ForTheme(ThemeType.Winter));
        // An undefined theme falls back to the summer list.
        Assert.Same(BlueprintList.Summer, BlueprintList.ForTheme((ThemeType)7));
    }

    [Fact]
    public void Every_building_has_a_name_of_its_own_in_words()
    {
        // Unknown is included here, so it needs a distinct name too. Because winter names drop
        // that word, one could collide with a summer name.
        var names = Enum.GetValues<BlueprintType>().Select(BlueprintList.DisplayName).ToArray();
        Assert.Equal(names.Length, names.Distinct().Count());
        Assert.All(names, n => Assert.DoesNotContain("Winter", n));
        Assert.Equal("Ice Castle", BlueprintList.DisplayName(BlueprintType.WinterIceCastle));
        Assert.Equal("99", BlueprintList.DisplayName((BlueprintType)99));
    }

    [Theory]
    [InlineData(ThemeType.Summer, BlueprintType.House)]
    [InlineData(ThemeType.Winter, BlueprintType.WinterSnowfort)]
    public void The_building_built_when_none_was_chosen_is_the_first_of_the_looks_own(ThemeType theme, BlueprintType expected)
    {
        Assert.Equal(expected, BlueprintList.DefaultFor(theme));
        Assert.Equal(theme, BlueprintList.ThemeOf(BlueprintList.DefaultFor(theme)));
    }
}
