namespace IronRails.Game;

/// <summary>Roles held by interface lose the engine's "destroyed equals null": this gives it back.</summary>
public static class RolePresence
{
    /// <summary>The role, or null when it is absent or its component has been destroyed.</summary>
    public static T? Present<T>(this T? role) where T : class => role is EngineObject engineObject && engineObject == null ? null : role;
}
