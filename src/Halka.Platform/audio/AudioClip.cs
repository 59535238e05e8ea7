namespace Halka.Platform;

/// <summary>A sound clip of the content folder. Its audio data is read by the host when <see cref="LoadAudioData"/> is asked for.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }
    public string path { get; }
    public bool isLoaded { get; private set; }

    /// <summary>The host's decoded sound, if it could make one.</summary>
    public object? nativeSound { get; set; }

    public void LoadAudioData()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        Engine.audio.Load(this);
    }

    public override string ToString() => name;
}
