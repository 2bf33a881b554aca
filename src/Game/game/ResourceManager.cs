/// <summary>Wired into <see cref="GameData.resource"/> by the boot; it has no settings or operations of its own.</summary>
public class ResourceManager : Behaviour
{
}
