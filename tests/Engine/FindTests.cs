/*
 * Tests looking up objects by name, path and tag. The constructor builds the same small tree of
 * active and hidden objects for each test case, as xunit makes a new instance for each.
 * GameObject.Find and FindWithTag pass over what is not active in the hierarchy, while
 * Host.Runtime.FindAny reaches hidden objects too.
 */
using Velmo.Platform;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class FindTests : GameTest
{
    public FindTests()
    {
        // HudCanvas/CoinsPannel/Coins, a hidden panel with a label, and two objects sharing a name.
        var hud = new GameObject("HudCanvas");
        var coins = new GameObject("CoinsPannel", hud.transform);
        new GameObject("Coins", coins.transform);
        var hidden = new GameObject("pauseMenu", hud.transform);
        new GameObject("resumeLabel", hidden.transform);
        hidden.SetActive(false);
        // The first twin is hidden, so a search by name has to pass over it; the tags tell the two
        // apart.
        var first = new GameObject("twin") { tag = "first" };
        first.SetActive(false);
        new GameObject("twin") { tag = "second" };
    }

    [Theory]
    [InlineData("Coins", "Coins")]
    [InlineData("HudCanvas/CoinsPannel/Coins", "Coins")]
    [InlineData("HudCanvas/CoinsPannel", "CoinsPannel")]
    [InlineData("CoinsPannel/Coins", null)] // a path starts at a root object
    [InlineData("HudCanvas/Coins", null)]
    [InlineData("pauseMenu", null)] // hidden
    [InlineData("resumeLabel", null)] // under a hidden parent
    [InlineData("HudCanvas/pauseMenu/resumeLabel", null)]
    [InlineData("nothing", null)]
    public void Find_sees_active_objects_by_name_at_any_depth_or_by_path_from_a_root(string query, string? expected)
    {
        // No match gives null, which ?. carries through to meet the null expectation.
        Assert.Equal(expected, GameObject.Find(query)?.name);
    }

    [Fact]
    public void Find_by_a_shared_name_gives_the_first_active_one()
    {
        Assert.Equal("second", GameObject.Find("twin")!.tag);
    }

    [Theory]
    [InlineData("pauseMenu")]
    [InlineData("HudCanvas/pauseMenu/resumeLabel")]
    public void Scripts_and_tests_also_reach_hidden_objects(string query)
    {
        Assert.NotNull(Host.Runtime.FindAny(query));
        Assert.Null(GameObject.Find(query));
    }

    [Fact]
    public void FindWithTag_gives_the_first_active_object_with_the_tag_in_creation_order()
    {
        var a = new GameObject("a") { tag = "Enemy" };
        var b = new GameObject("b") { tag = "Enemy" };
        var c = new GameObject("c", b.transform) { tag = "Enemy" };
        a.SetActive(false);
        // a was made first but is hidden, so b is next in creation order.
        Assert.Same(b, GameObject.FindWithTag("Enemy"));

        b.tag = "Untagged"; // a passed gate
        Assert.Same(c, GameObject.FindWithTag("Enemy"));
        b.SetActive(false);
        // Hiding b hides its child c as well, and a is still hidden, so no active Enemy is left.
        Assert.Null(GameObject.FindWithTag("Enemy"));
        a.SetActive(true);
        Assert.Same(a, GameObject.FindWithTag("Enemy"));
    }
}
