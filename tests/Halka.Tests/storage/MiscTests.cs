/*
 * Checks the helpers in Misc: random draws, the letter codecs for numbers and ids, the text
 * codecs, Turkish capitals, angles and the clock. The codecs build on each other: an encoded id is
 * a two-letter multiplier followed by the product of that multiplier and the shifted id, both
 * written as letter numbers. Round trips show that the pairs agree with each other, while fixed
 * texts catch a change made to both sides at once, which would leave stored data unreadable.
 */
using System.Text;

namespace Halka.Tests.storage;

/// <summary>The codecs. Golden values pin the constants: stored settings and the server's ids depend on them.</summary>
public sealed class MiscTests
{
    /// <summary>
    /// The smallest id that survives encoding: adding the offset gives 1, the lowest value whose
    /// product is still above zero.
    /// </summary>
    private const int LowestId = 1 - CodecConstants.ID_OFFSET;

    [Fact]
    public void Random_draws_include_both_bounds_even_at_the_ends_of_int()
    {
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(5, Misc.getRandomBetween(5, 5)));
        // With 2000 draws from ten values, missing one of them by chance is practically
        // impossible.
        var seen = Enumerable.Range(0, 2000).Select(_ => Misc.getRandomBetween(0, 9)).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 10), seen.Order());
        // An upper bound made inclusive by adding 1 in int arithmetic would overflow here.
        Assert.Equal(int.MaxValue, Misc.getRandomBetween(int.MaxValue, int.MaxValue));
        Assert.InRange(Misc.getRandomBetween(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
    }

    [Fact]
    public void Draws_from_many_threads_at_once_keep_the_generator_working()
    {
        // System.Random is not thread-safe: unguarded parallel use can damage its state until it
        // repeats one value. EncodeID would then draw the same multiplier each time and the texts
        // below would be alike.
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 200_000; i++)
            {
                Misc.getRandomBetween(0, 1_000_000);
            }
        });
        var after = Enumerable.Range(0, 1000).Select(_ => Misc.EncodeID(5)).ToArray();
        Assert.True(after.Distinct().Count() > 100, "the generator is stuck after concurrent draws");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(2600)]
    public void Random_ids_have_the_length_asked_and_use_all_of_A_to_Z(int length)
    {
        string id = Misc.generateRandomID(length);
        Assert.Equal(Math.Max(0, length), id.Length);
        Assert.All(id, c => Assert.InRange(c, 'A', 'Z'));
        if (length > 0)
        {
            // 2600 letters average a hundred of each, so a missing A or Z means a wrong bound, not
            // bad luck.
            Assert.Contains('Z', id);
            Assert.Contains('A', id);
        }
    }

    /// <summary>
    /// Base 25 with A as 0 and Y as 24, lowest digit first: 2000 = 0 + 5 × 25 + 3 × 625 gives
    /// "AFD". Zero and negative numbers become the empty text, which reads back as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-7, "")]
    [InlineData(1, "B")]
    [InlineData(24, "Y")]
    [InlineData(25, "AB")]
    [InlineData(500, "AU")]
    [InlineData(624, "YY")]
    [InlineData(625, "AAB")]
    [InlineData(2000, "AFD")]
    public void Letter_numbers(long value, string text)
    {
        Assert.Equal(text, Misc.Int64ToString(value));
        Assert.Equal(Math.Max(0, value), Misc.StringToInt64(text));
    }

    [Fact]
    public void Letter_numbers_from_25_to_624_take_two_letters_and_read_back()
    {
        // DecodeID depends on this width, since it takes the first two letters as the multiplier;
        // a number of one or three letters there would shift the boundary to the product.
        Assert.All(Enumerable.Range(25, 600), v =>
        {
            string s = Misc.Int64ToString(v);
            Assert.Equal(2, s.Length);
            Assert.Equal(v, Misc.StringToInt64(s));
        });
        Assert.Equal(long.MaxValue, Misc.StringToInt64(Misc.Int64ToString(long.MaxValue)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(LowestId)]
    [InlineData(500)]
    [InlineData(2000)]
    [InlineData(1093)]
    [InlineData(214_748_363)]
    [InlineData(int.MaxValue)]
    public void Encoded_ids_decode_to_the_id_whatever_multiplier_was_drawn(int id)
    {
        var texts = Enumerable.Range(0, 40).Select(_ => Misc.EncodeID(id)).ToArray();
        Assert.All(texts, t =>
        {
            Assert.Equal(id, Misc.DecodeID(t));
            Assert.InRange(Misc.StringToInt64(t[..2]), CodecConstants.ID_MULTIPLIER_MIN, CodecConstants.ID_MULTIPLIER_MAX);
            Assert.All(t, c => Assert.InRange(c, 'A', 'Y'));
        });
        Assert.True(texts.Distinct().Count() > 1, "the same id should encode to different texts");
    }

    [Fact]
    public void Encoded_ids_round_trip_over_a_wide_range()
    {
        // The upper bound of NextInt64 is exclusive, so one is added, in long, to let int.MaxValue
        // be drawn. The second part covers the 20,000 ids from the lowest upwards without gaps.
        var rng = new Random(7);
        var ids = Enumerable.Range(0, 20_000).Select(_ => (int)rng.NextInt64(LowestId, (long)int.MaxValue + 1))
            .Concat(Enumerable.Range(LowestId, 20_000));
        Assert.All(ids, id => Assert.Equal(id, Misc.DecodeID(Misc.EncodeID(id))));
    }

    [Fact]
    public void Ids_at_or_below_minus_the_offset_all_read_as_minus_the_offset()
    {
        // Adding the offset gives zero or less, so the product is written as the empty text. That
        // reads back as 0, and taking the offset away leaves minus the offset.
        Assert.All(new[] { -CodecConstants.ID_OFFSET, -CodecConstants.ID_OFFSET - 1, int.MinValue },
            id => Assert.Equal(-CodecConstants.ID_OFFSET, Misc.DecodeID(Misc.EncodeID(id))));
    }

    [Fact]
    public void A_stored_id_keeps_its_meaning()
    {
        // Multiplier 37 ("MB"), 37 × (500 + 7349) = 290413 ("NQOS"): written by an earlier build, read by the server.
        Assert.Equal(500, Misc.DecodeID("MBNQOS"));
    }

    /// <summary>
    /// Covers a missing or too short text, a multiplier of 0, which cannot divide, characters
    /// outside A to Y, and products that are too large. The '@' stands just before 'A' and would
    /// count as the digit −1 if it were let through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("B")]
    [InlineData("AA")]
    [InlineData("AAAB")]
    [InlineData("MBNQOSZ")]
    [InlineData("MBnqos")]
    [InlineData("MB NQOS")]
    [InlineData("@AIHQFXXMYPBOSEG")] // multiplier −1, product long.MinValue: the division overflowed
    [InlineData("Y@IHQFXXMYPBOSEG")]
    [InlineData("MB@")]
    [InlineData("MBPODBUWABB")] // 37 × (2^32 + 7849): cut to 32 bits it read as account 500
    [InlineData("MBYYYYYYYYYYYYYYYYYYYYYYYYYYYYYY")] // a product past 64 bits
    public void Texts_that_are_no_encoded_id_give_minus_one(string? text)
    {
        Assert.Equal(-1, Misc.DecodeID(text));
    }

    [Fact]
    public void Any_changed_tail_letter_gives_minus_one()
    {
        // 37 is a prime above 24: changing one tail letter changes the product by d × 25^j, never a multiple of 37.
        foreach (int id in new[] { 0, 1, 500, 2000, 123_456, int.MaxValue })
        {
            // Built by hand with 37 instead of through EncodeID, because the argument above holds
            // for this multiplier and not for any that might be drawn.
            string good = Misc.Int64ToString(37) + Misc.Int64ToString(37 * ((long)id + CodecConstants.ID_OFFSET));
            Assert.Equal(id, Misc.DecodeID(good));
            // Starts at 2 to leave the multiplier's two letters alone.
            for (int pos = 2; pos < good.Length; pos++)
            {
                for (char c = 'A'; c <= 'Y'; c++)
                {
                    if (c != good[pos])
                    {
                        string tampered = good[..pos] + c + good[(pos + 1)..];
                        Assert.True(Misc.DecodeID(tampered) == -1, $"{tampered} decoded");
                    }
                }
            }
        }
    }

    [Fact]
    public void Key_names_are_scrambled_stably()
    {
        // "ab" from 11: k = (11 + 13 × 195) mod 256 = 242; 97 ^ 242 = 147 is "WF", 98 ^ (484 mod 256) = 134 is "JF".
        Assert.Equal("WFJF", Misc.encodeString("ab", 11));
        Assert.Equal("", Misc.encodeString("", 42));
        Assert.Equal(Misc.encodeString("gold", -1), Misc.encodeString("gold", -1));
        // Both give the same text, so key names must not rely on such a letter to tell them apart.
        Assert.Equal(Misc.encodeString("?", 5), Misc.encodeString("ş", 5));
        var perHash = Enumerable.Range(CodecConstants.INSTALL_HASH_MIN, 40).Select(h => Misc.encodeString("gold", h));
        Assert.True(perHash.Distinct().Count() > 30, "different hashes should as a rule give different names");
    }

    public static TheoryData<string> Texts => new()
    {
        "",
        "a",
        "ca-app-pub-3940256099942544/5224354917",
        "çiğdem ışık ÇİĞDEM IŞIK âîû",
        "Türkiye'nin başkenti hangi şehirdir?",
        "satır\nsonu\r\t\0",
        "😀 ve \uFFFF",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Both_text_codecs_give_back_the_text(string text)
    {
        string offset = Misc.encodeStr(text);
        Assert.InRange(offset[0], '0', '9');
        // One start digit, then Base64 of the UTF-8 bytes, four characters for each three bytes
        // begun: "Halka" has 5 bytes, so 1 + 4 × 2 = 9. The empty text still gives the digit,
        // which is why reading offset[0] works for it.
        Assert.Equal(1 + 4 * ((Encoding.UTF8.GetByteCount(text) + 2) / 3), offset.Length);
        Assert.All(offset, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(text, Misc.decodeStr(offset));

        string line = Misc.newEncodeStr(text);
        // This codec replaces character by character, so the length stays the same even for a
        // surrogate pair.
        Assert.Equal(text.Length, line.Length);
        Assert.Equal(text, Misc.newDecodeStr(line));
        Assert.Equal(text, Misc.FromBase64(Misc.ToBase64(text)));
    }

    [Fact]
    public void Text_codecs_round_trip_random_Turkish_text_from_every_start_digit()
    {
        var rng = new Random(3);
        const string pool = Misc.turkishBig + Misc.turkishLtt + " .,?!'0123456789";
        // The texts come from a fixed seed and are 0 to 59 characters long; 500 rounds make it all
        // but certain that each start digit turns up.
        for (int n = 0; n < 500; n++)
        {
            string text = new(Enumerable.Range(0, rng.Next(0, 60)).Select(_ => pool[rng.Next(pool.Length)]).ToArray());
            Assert.Equal(text, Misc.decodeStr(Misc.encodeStr(text)));
            Assert.Equal(text, Misc.newDecodeStr(Misc.newEncodeStr(text)));
        }
    }

    [Fact]
    public void Stored_codec_texts_keep_their_meaning()
    {
        // Base64 "SGFsa2E=" lowered by the offsets from position 0.
        Assert.Equal("Halka", Misc.decodeStr("0LD;nX0=7"));
        // Each character here moves down by 7: 'A' is 65 and becomes ':', 58.
        Assert.Equal(":gdZkZ", Misc.newEncodeStr("Ankara"));
        // The dotless ı is the two bytes C4 B1 in UTF-8, hence three Base64 characters and one of
        // padding.
        Assert.Equal("xLE=", Misc.ToBase64("ı"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("5!!!")]
    [InlineData("0LD;nX0")]
    public void Malformed_codec_input_gives_the_empty_text_not_an_error(string text)
    {
        Assert.Equal("", Misc.decodeStr(text));
        // The added '!' is no Base64 character, which makes each of the four texts invalid for
        // this decoder too.
        Assert.Equal("", Misc.FromBase64(text + "!"));
    }

    /// <summary>
    /// Dotted i becomes İ and dotless ı becomes I, which invariant casing would not do. Letters
    /// outside the Turkish alphabet, such as q, w, x and é, stay as they are.
    /// </summary>
    [Theory]
    [InlineData("çiğdem ışık", "ÇİĞDEM IŞIK")]
    [InlineData("quiz", "qUİZ")]
    [InlineData("Kelime 2", "KELİME 2")]
    [InlineData("ıi", "Iİ")]
    [InlineData("ABCÇĞİÖŞÜ qwx é.", "ABCÇĞİÖŞÜ qwx é.")]
    public void Turkish_upper_case(string text, string upper)
    {
        Assert.Equal(upper, Misc.getTurkishUpper(text));
    }

    /// <summary>
    /// The y axis points down, so (0, −1) is 90 degrees, and results run from 0 up to but not
    /// including 360. In the row for 30 degrees the tangent is 1.732 / 3, about 0.577. Two equal
    /// points and NaN both give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 90)]
    [InlineData(0, 1, 270)]
    [InlineData(1, -1, 45)]
    [InlineData(-1, -1, 135)]
    [InlineData(-1, 1, 225)]
    [InlineData(1, 1, 315)]
    [InlineData(0, 0, 0)]
    [InlineData(3, -1.7320508f, 30)]
    [InlineData(float.NaN, 1, 0)]
    public void Angle_from_the_origin(float toX, float toY, float degrees)
    {
        Assert.Equal(degrees, Misc.getAngle(0, 0, toX, toY), 3);
    }

    [Fact]
    public void Clock_counts_milliseconds_from_2020_in_local_time()
    {
        // The clock source is static, so it is put back in the finally block even when an assert
        // fails; otherwise later tests would run at this fixed time.
        Func<DateTime> saved = Misc.localNow;
        try
        {
            var now = new DateTime(2020, 1, 2, 0, 0, 1, 500);
            Misc.localNow = () => now;
            // One day is 86,400,000 ms, and 1.5 s adds 1,500.
            Assert.Equal(86_401_500.0, Misc.getCurrentMs());
            Assert.Equal(now, Misc.getTime(Misc.getCurrentMs()));
        }
        finally
        {
            Misc.localNow = saved;
        }
    }
}
