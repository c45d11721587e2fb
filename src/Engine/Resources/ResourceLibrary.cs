namespace Engine;

public sealed class ResourceLibrary
{
}
