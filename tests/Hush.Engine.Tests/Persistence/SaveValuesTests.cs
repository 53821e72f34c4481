/*
 * Pins down the text forms of floats, ints and bools in a save through SaveValues. Fixed tables
 * give the exact output and the accepted or rejected input, and a random test checks that finite
 * floats survive a write and a read unchanged.
 */
using CsCheck;
using Hush.Game.Persistence;

namespace Hush.Tests.Persistence;

public sealed class SaveValuesTests
{
    /// <summary>
    /// Seven digits of 1/3 give 0.3333333, which parses to a neighbouring float, so that row
    /// expects nine. 0.1 survives seven and stays short.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 0.1f, "0.1" },
        { 2.5f, "2.5" },
        { 1f / 3f, "0.333333343" },
        { 1E-05f, "1E-05" },
        { 0.0001f, "0.0001" },
        { 1E+07f, "1E+07" },
        { 1234567f, "1234567" },
        { 12345678f, "12345678" },
        { 123456792f, "123456792" },
        { 428571424f, "428571424" },
        { 4.28571418E+09f, "4.28571418E+09" },
        { 3.33333332E-07f, "3.33333332E-07" },
        { -1.5E-07f, "-1.5E-07" },
        { 0f, "0" },
        { -0f, "-0" },
        { 359.99f, "359.99" },
        { MathF.BitDecrement(360f), "359.999969" },
        { -42f, "-42" },
        { float.NaN, "NaN" },
        { float.PositiveInfinity, "INF" },
        { float.NegativeInfinity, "-INF" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_are_written_with_seven_digits_when_they_survive_them_else_nine(float value, string expected)
    {
        var text = SaveValues.FormatFloat(value);
        Assert.Equal(expected, text);
        // NaN and the infinities have a written form, but TryReadFloat rejects it, so the round
        // trip stops here for them.
        if (!float.IsFinite(value)) return;
        Assert.True(SaveValues.TryReadFloat(text, out var back));
        // Bits are compared because 0 equals -0 as floats, and a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void Every_finite_float_reads_back_bit_for_bit()
    {
        // Random ints reinterpreted as floats spread over all exponents, including subnormals.
        // This samples 20,000 patterns and does not walk through every float.
        Gen.Int.Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite).Sample(f =>
        {
            var text = SaveValues.FormatFloat(f);
            // Fifteen characters fit the longest nine-digit form: sign, digit, point, eight digits
            // and a four-character exponent, as in -1.23456789E-38.
            return SaveValues.TryReadFloat(text, out var back)
                && BitConverter.SingleToInt32Bits(back) == BitConverter.SingleToInt32Bits(f)
                && text.Length <= 15;
        }, iter: 20_000);
    }

    [Theory]
    [InlineData(" 2.5\n", true, 2.5f)]
    [InlineData("+1e2", true, 100f)]
    [InlineData("-.5", true, -0.5f)]
    [InlineData("3.", true, 3f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("INF", false, 0f)]
    [InlineData("-INF", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("1e39", false, 0f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("0x10", false, 0f)]
    [InlineData("1e", false, 0f)]
    [InlineData(".", false, 0f)]
    [InlineData("", false, 0f)]
    public void Float_reading_takes_invariant_decimals_only(string text, bool ok, float expected)
    {
        Assert.Equal(ok, SaveValues.TryReadFloat(text, out var value));
        // The expected value counts only when reading succeeds; in the failing rows it is not
        // compared.
        if (ok) Assert.Equal(expected, value);
    }

    /// <summary>
    /// White space is allowed around the number but not within it. The last row is one above
    /// int.MaxValue, so it must fail and not wrap.
    /// </summary>
    [Theory]
    [InlineData(" -3 ", true, -3)]
    [InlineData("+4", true, 4)]
    [InlineData("1.0", false, 0)]
    [InlineData("1 000", false, 0)]
    [InlineData("2147483648", false, 0)]
    public void Ints_read_with_sign_and_white_space(string text, bool ok, int expected)
    {
        Assert.Equal(ok, SaveValues.TryReadInt(text, out var value));
        if (ok) Assert.Equal(expected, value);
    }

    /// <summary>
    /// Only the two words count, so the digit 1 is no substitute for true.
    /// </summary>
    [Theory]
    [InlineData("True", true, true)]
    [InlineData(" FALSE\t", true, false)]
    [InlineData("true", true, true)]
    [InlineData("yes", false, false)]
    [InlineData("1", false, false)]
    public void Bools_read_in_any_letter_case(string text, bool ok, bool expected)
    {
        Assert.Equal(ok, SaveValues.TryReadBool(text, out var value));
        if (ok) Assert.Equal(expected, value);
    }
}
