/*
 * Checks that Engine.Reset restores the static state of Engine. Reflection finds the fields, so
 * the tests need no list of them: the state after a first Reset is recorded, the fields are
 * altered through Changed, and a second Reset must bring the recorded state back.
 */
using System.Reflection;
using Halka.Platform;

namespace Halka.Tests.platform;

[Collection("Engine")]
public sealed class EngineResetTests
{
    private static FieldInfo[] Fields => typeof(Engine).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);

    [Fact]
    public void Reset_puts_back_every_static_as_it_was_at_start_even_one_added_later()
    {
        Engine.Reset();
        var initial = Fields.ToDictionary(f => f.Name, f => f.GetValue(null));
        Assert.Null(initial[nameof(Engine.scene)]);
        Assert.IsType<SilentAudio>(initial[nameof(Engine.audio)]);

        foreach (FieldInfo f in Fields)
        {
            // SetValue throws on a const, so the statics of Engine have to be assignable fields.
            f.SetValue(null, Changed(f.FieldType, initial[f.Name]));
        }
        Engine.Reset();

        foreach (FieldInfo f in Fields)
        {
            object? before = initial[f.Name];
            object? after = f.GetValue(null);
            // These kinds compare by content. A service is a new object after a reset, so Equals
            // would fail on it.
            if (before == null || f.FieldType.IsValueType || before is string)
            {
                Assert.True(Equals(before, after), $"{f.Name} is {after ?? "null"} after a reset, {before ?? "null"} at start");
            }
            else
            {
                // A service comes back new and of the same kind: nothing of a former run is kept.
                Assert.IsType(before.GetType(), after);
            }
        }
    }

    [Fact]
    public void Reset_gives_fresh_services_so_a_former_run_leaves_nothing_in_them()
    {
        Engine.Reset();
        Engine.log.Write("from a former run");
        // Held across the reset so that the two instances can be compared; the cast also requires
        // the shell to be a RecordingShell after a reset.
        var shell = (RecordingShell)Engine.shell;
        Engine.Reset();
        Assert.Empty(((MemoryLog)Engine.log).lines);
        Assert.NotSame(shell, Engine.shell);
    }

    private static object? Changed(Type type, object? value) => value switch
    {
        int n => n + 7,
        bool b => !b,
        string s => s + "-changed",
        null when type == typeof(Scene) => new Scene(10, 10),
        // Services are taken away: a reset that forgets one leaves it null.
        _ => null,
    };
}
