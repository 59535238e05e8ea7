using System.Runtime.CompilerServices;

namespace Halka.Tests;

/// <summary>
/// Hands a test's arguments into its fresh game, which may not capture them. Kept per test method, since the cases of one
/// method run one after another while other classes run beside them.
/// </summary>
public static class FreshCase
{
    public static void Set(object value, string what = "", [CallerMemberName] string test = "") =>
        AppContext.SetData($"halka.test.{test}.{what}", value);

    public static T Get<T>(string what = "", [CallerMemberName] string test = "") => (T)AppContext.GetData($"halka.test.{test}.{what}");
}
