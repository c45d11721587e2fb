namespace Game;

/// <summary>A shooter's shot; the component firing units look up on what the roster hands them.</summary>
public sealed class FireballControl : BulletControl { }
