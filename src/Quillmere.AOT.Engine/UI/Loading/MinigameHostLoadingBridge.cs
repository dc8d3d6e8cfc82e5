namespace Quillmere.AOT.UI.Loading;

public static class MinigameHostLoadingBridge
{
    /// <summary>Asks a mini-game host to take down its own loading page. The hosts of this build have none.</summary>
    public static void HideLoadingPage()
    {
    }
}
