/*
 * Checks that `MyInt` hides its number as `adder + value * multiplier`, with both factors drawn
 * anew for each instance, while `get`, `set` and `add` still work on the plain value.
 */
namespace Halka.Tests.storage;

public sealed class MyIntTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-7)]
    [InlineData(1092)]
    [InlineData(2000)]
    [InlineData(214_748_363)]
    [InlineData(-214_748_363)]
    public void Holds_the_value_whatever_was_drawn_and_never_in_plain_form(int value)
    {
        // With 300 draws, missing one of the eight possible factors is practically ruled out, so
        // the exact range checks below don't fail by chance.
        var draws = Enumerable.Range(0, 300).Select(_ => new MyInt(value)).ToArray();
        Assert.All(draws, x =>
        {
            Assert.Equal(value, x.get());
            Assert.Equal(x.adder + value * x.multiplier, x.result);
        });
        Assert.Equal(Enumerable.Range(3, 8), draws.Select(x => x.multiplier).Distinct().Order());
        Assert.Equal(Enumerable.Range(3, 8), draws.Select(x => x.adder).Distinct().Order());
        // Both factors are at least 3, so a value of zero or more is stored as at least 3 * value
        // + 3. A negative one can meet itself: -1 with multiplier 4 and adder 3 gives -1.
        if (value >= 0)
        {
            Assert.All(draws, x => Assert.NotEqual(value, x.result));
        }
    }

    [Fact]
    public void Set_and_add_return_the_new_value()
    {
        var seven = new MyInt(7);
        Assert.Equal(8, seven.add(1));
        Assert.Equal(8, seven.get());
        Assert.Equal(5, seven.set(5));
        Assert.Equal(2, seven.add(-3));
        Assert.Equal(0, new MyInt().get());
        Assert.Equal(-1, new MyInt().add(-1));
    }
}
