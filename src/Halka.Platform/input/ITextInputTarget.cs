namespace Halka.Platform;

/// <summary>Whatever holds the keyboard focus: typed characters and named keys go to it.</summary>
public interface ITextInputTarget
{
    void OnText(char character);
    void OnKey(string key);
}
