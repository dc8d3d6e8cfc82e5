namespace Quillmere.Framework;

/// <summary>A view of the world. The engine draws only UI, so all a camera shows is its background, behind every canvas.</summary>
public sealed class Camera : Component
{
    public bool ClearsToBackground;
    public Color Background = Color.Black;
    public float NearPlane = 0.3f;
    public float FarPlane = 1000;

    /// <summary>Of several cameras, the one with the greatest depth is seen.</summary>
    public float Depth;

    protected override void OnEnable() => Engine.Current.Ui.Cameras.Add(this);

    protected override void OnDisable() => Engine.Current.Ui.Cameras.Remove(this);
}

/// <summary>Marks where sound is heard from.</summary>
public sealed class AudioListener : Component;
