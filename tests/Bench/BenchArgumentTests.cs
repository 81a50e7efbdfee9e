/*
 * Checks FollowersBench.ParseLevel, which turns command arguments into a zero-based level and an
 * error text: no argument gives 9, "1" gives 0 and "10" gives 9 with a null error, while "0",
 * "11", "abc" or two arguments give an error.
 */
using Velmo.Bench;

namespace Velmo.Tests.Bench;

public sealed class BenchArgumentTests
{
    [Theory]
    [InlineData(new string[0], 9)]
    [InlineData(new[] { "1" }, 0)]
    [InlineData(new[] { "10" }, 9)]
    public void The_followers_benchmark_runs_the_level_it_is_given(string[] args, int level)
    {
        Assert.Equal((level, (string?)null), FollowersBench.ParseLevel(args));
    }

    [Theory]
    [InlineData("11")]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("-3")]
    [InlineData("3", "4")]
    public void The_followers_benchmark_refuses_a_level_it_has_not_got(params string[] args)
    {
        var (_, error) = FollowersBench.ParseLevel(args);
        Assert.NotNull(error);
        Assert.StartsWith("followers: expects", error);
    }
}
