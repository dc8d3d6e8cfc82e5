namespace Quillmere.AOT.Services;

public interface IPlatformAccountCenterService
{
    /// <summary>Opens the login provider's account center; true when the call was accepted.</summary>
    bool OpenAccountCenter();
}
