namespace Engine.Device;

/// <summary>Whether the app may use the camera, and the request for it.</summary>
public interface ICameraPermission
{
    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks for the permission; the answer is not waited for.</summary>
    void RequestUserPermission(string permission);
}
