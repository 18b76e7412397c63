namespace Sumtopia.Engine;

/// <summary>A service called once after the container is built, in registration order.</summary>
public interface IInitializable
{
    void Initialize();
}
