namespace Halka;

/// <summary>
/// An integer held in memory only as <c>adder</c> + value × <c>multiplier</c>, both drawn when the object is made.
/// Held values must keep |value| ≤ 214 748 363 so the transformed form fits in 32 bits.
/// </summary>
public sealed class MyInt
{
    public int multiplier;
    public int adder;
    public int result;

    public MyInt() : this(0)
    {
    }

    public MyInt(int value)
    {
        multiplier = Misc.getRandomBetween(3, 10);
        adder = Misc.getRandomBetween(3, 10);
        set(value);
    }

    public int set(int value)
    {
        result = unchecked(adder + value * multiplier);
        return value;
    }

    public int get() => unchecked(result - adder) / multiplier;

    public int add(int value) => set(get() + value);
}
