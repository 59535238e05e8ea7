/*
 * Compares the sprite names used by the game with the PNG files in its content folder, and
 * measures the sound files, all by reading the repository without starting the engine. Sprite
 * names come from two sources: a list kept by hand, and a small text scanner that finds the calls
 * in the C# sources, splits their arguments and takes the string literals from the one that holds
 * the sprite. The scanner has a test of its own, since a call it overlooked would let a missing
 * file pass. For sound, ReadWav walks the chunks of a WAV file and returns its rate and samples,
 * from which length, loudness and the loop's joint are worked out.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using Halka.Platform;
using StbImageSharp;

namespace Halka.Tests.ui;

/// <summary>Every sprite the screens name, and every sound clip the game plays, is there in the game's content.</summary>
public sealed class SpriteNamesTests
{
    /// <summary>
    /// The scan sees only literals written inside a call, so a name that reaches the call through a
    /// variable is checked only if it stands here.
    /// </summary>
    private static readonly string[] Named =
    {
        "back", "splashname", "name", "questionleft", "questionright", "questionbar", "elips", "gen", "selgen",
        "hintgen", "video", "videogold", "retreat", "nameback", "hint", "gold", "eraser", "shuffle", "tick",
        "questionno", "questionyes", "server", "wifi", "buttonback", "backbutton", "emptybutton", "infobox",
        "infobuttoncheck", "infobuttoncross", "keyboard", "nickname", "options", "sharebutton", "likebutton", "face",
        "offline", "online", "soundon", "soundoff", "musicon", "musicoff", "youwin", "youlose", "empty",
    };

    // The calls that take a sprite, by name or by its resource path, and which of their arguments it is.
    private static readonly (string call, int argument)[] SpriteCalls =
    {
        ("Positioner.Image", 1), ("Positioner.setImage", 1), ("UIResources.getSprite", 0), ("UIResources.getSpriteRatio", 0),
        ("LoadSprite", 0),
    };

    private static string Textures => RepositoryPaths.Of("src", "Halka", "Content", "textures");

    public static TheoryData<string> NamedSprites => new(Named);

    [Theory]
    [MemberData(nameof(NamedSprites))]
    public void Named_sprite_is_a_readable_png(string name)
    {
        string path = Path.Combine(Textures, name + ".png");
        Assert.True(File.Exists(path), $"no sprite {name}.png");
        Assert.True(PngHeader.TryReadSize(path, out int w, out int h) && w > 0 && h > 0, $"{name}.png has no readable size");
    }

    [Fact]
    public void Every_sprite_name_in_the_game_code_has_a_png()
    {
        // Sources under an obj folder are build products and are left out. Each failure keeps its
        // file name, so Distinct removes repeats within one file but still lists a name once for
        // each file that uses it.
        var missing = Directory.EnumerateFiles(RepositoryPaths.Of("src", "Halka"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => SpriteNamesIn(File.ReadAllText(f)).Select(n => (file: Path.GetFileName(f), name: n)))
            .Where(u => !File.Exists(Path.Combine(Textures, u.name + ".png")))
            .Select(u => $"{u.name} (in {u.file})")
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "sprites named in the code but not drawn: " + string.Join(", ", missing));
    }

    [Fact]
    public void Scanner_finds_names_in_every_form_of_call()
    {
        // The sample covers a comma inside a nested call, a sprite lookup inside an image call, a
        // resource path, both branches of a conditional, and spaces inside the brackets. The Label
        // line must yield nothing.
        const string code = """
            Positioner.Image(gameGroup, "back", 1000 * a, 1000, 500 - 500 * a, 0);
            Positioner.Image(Game.group(1, 2), UIResources.getSprite("gen"), 100, 100, 0, 0, onLetter, i);
            splash = Positioner.Image(root, Engine.content.LoadSprite("textures/splashname"), w, 400, 500 - w / 2, 100);
            Positioner.setImage(soundButton, Pref.getSound() ? "soundon" : "soundoff");
            float w = 290 * a * UIResources.getSpriteRatio("questionleft");
            var s = UIResources.getSprite( "keyboard" );
            Positioner.Label(canvas, "abaku", "HEDİYE HARF", 100, 30, 8, 0, 30, Anchor.UpperLeft, white, true);
            """;

        Assert.Equal(new[] { "back", "gen", "splashname", "soundon", "soundoff", "questionleft", "keyboard" }, SpriteNamesIn(code));
    }

    [Fact]
    public void Empty_is_fully_transparent()
    {
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Textures, "empty.png")), ColorComponents.RedGreenBlueAlpha);
        // Pixels are four bytes in the order red, green, blue, alpha, so alpha is at offset 3 of
        // each.
        Assert.All(Enumerable.Range(0, image.Width * image.Height), i => Assert.Equal(0, image.Data[i * 4 + 3]));
    }

    public static TheoryData<string, double, double> ClipLengths => new()
    {
        // clip, shortest and longest length in seconds
        { "bubble", 0.05, 0.5 },
        { "gold", 0.2, 1.5 },
        { "wrong", 0.15, 0.6 },
        { "applause", 1.5, 3 },
        { "music", 30, 60 },
    };

    [Theory]
    [MemberData(nameof(ClipLengths))]
    public void Clip_is_an_audible_16_bit_wav_of_its_length_that_does_not_clip(string clip, double shortest, double longest)
    {
        var (rate, samples) = ReadWav(RepositoryPaths.Of("src", "Halka", "Content", "sound", clip + ".wav"));

        // ReadWav accepts one channel only, so samples divided by rate is the length in seconds.
        Assert.InRange(samples.Length / (double)rate, shortest, longest);
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart in 16 bits.
        int peak = samples.Max(s => Math.Abs((int)s));
        // The peak must lie between 3276 and 31128: loud enough to hear, and short of full scale.
        Assert.InRange(peak, short.MaxValue / 10, short.MaxValue * 95 / 100);
    }

    [Fact]
    public void Music_loop_joins_without_a_click()
    {
        var (_, samples) = ReadWav(RepositoryPaths.Of("src", "Halka", "Content", "sound", "music.wav"));

        // The step from the last sample back to the first is no bigger than the steps inside the music.
        int largestStep = Enumerable.Range(1, samples.Length - 1).Max(i => Math.Abs(samples[i] - samples[i - 1]));
        // When the music repeats, the last sample is followed by the first, so that step is held
        // to the same limit as the steps within the clip.
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep,
            $"the loop jumps by {Math.Abs(samples[0] - samples[^1])} where the music never steps more than {largestStep}");
    }

    /// <summary>
    /// The sprite names passed as string literals to the calls that take one, in the order they first appear;
    /// a resource path such as "textures/back" counts as the name after its folder.
    /// </summary>
    private static List<string> SpriteNamesIn(string code)
    {
        var found = new List<(int at, string name)>();
        foreach (var (call, argument) in SpriteCalls)
        {
            // The bracket must follow the name directly or after white space, so
            // "UIResources.getSprite" does not match a call of getSpriteRatio, which needs its own
            // entry.
            foreach (Match m in Regex.Matches(code, Regex.Escape(call) + @"\s*\("))
            {
                // Scanning starts just after the opening bracket, which is why depth 0 means the
                // call's own argument list.
                List<string> args = Arguments(code, m.Index + m.Length);
                // A call with too few arguments to hold a sprite is passed over.
                if (args.Count > argument)
                {
                    // Each literal in the argument counts, so a conditional gives both its names.
                    // The sort key is the start of the call plus the literal's offset in its
                    // argument, which keeps those two in written order.
                    found.AddRange(Regex.Matches(args[argument], "\"([^\"]*)\"")
                        .Select(s => (m.Index + s.Index, Regex.Replace(s.Groups[1].Value, "^textures/", ""))));
                }
            }
        }
        // A lookup nested in an image call is found by both patterns; Distinct keeps the first.
        return found.OrderBy(f => f.at).Select(f => f.name).Distinct().ToList();
    }

    /// <summary>The top-level arguments of a call whose argument list starts at <paramref name="start"/>.</summary>
    private static List<string> Arguments(string code, int start)
    {
        var args = new List<string>();
        var current = new StringBuilder();
        int depth = 0;
        bool inString = false;
        for (int i = start; i < code.Length; i++)
        {
            char c = code[i];
            if (inString)
            {
                // Inside a literal, commas and brackets are plain text. A quote after a backslash
                // does not end it.
                inString = c != '"' || code[i - 1] == '\\';
            }
            else if (c == '"')
            {
                inString = true;
            }
            else if (c is '(' or '[' or '{')
            {
                depth++;
            }
            else if (c is ')' or ']' or '}')
            {
                // The test uses the depth before it is lowered: a closing bracket at depth 0
                // belongs to the call itself and ends the list. In "Game.group(1, 2), x" the inner
                // bracket is met at depth 1, so the scan goes on.
                if (depth-- == 0)
                {
                    break;
                }
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(current.ToString());
                current.Clear();
                // Skips the Append below, so the separating comma goes into neither argument.
                continue;
            }
            current.Append(c);
        }
        // The last argument has no comma after it. An empty list therefore yields one empty
        // argument, not none.
        args.Add(current.ToString());
        return args;
    }

    private static (int rate, short[] samples) ReadWav(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        // Stays 0 until a format chunk has been read, which the data branch relies on.
        int rate = 0;
        // Chunks start after the 12 bytes of RIFF, size and WAVE. Each needs 8 bytes for its id
        // and length, so a shorter tail ends the walk.
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            // Cut to what the file still holds, so that a truncated data chunk fails the length
            // check below and not the slicing.
            var body = bytes.AsSpan(at + 8, Math.Min(size, bytes.Length - at - 8));
            if (id == "fmt ")
            {
                // In the format chunk, tag 1 is uncompressed PCM, followed by the channel count,
                // the rate at byte 4 and the bits per sample at byte 14.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body[2..]));
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
            }
            else if (id == "data")
            {
                Assert.True(rate > 0, "the data chunk comes before the format chunk");
                Assert.Equal(size, body.Length);
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
                return (rate, samples);
            }
            // Chunks are padded to an even length: a body of 5 bytes moves the walk on by 8 + 5 +
            // 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }
}
