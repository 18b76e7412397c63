using Sumtopia.Engine;
using Sumtopia.Online;

namespace Sumtopia.Modes.Racing;

/// <summary>
/// Loads a seat's car from its template on a later frame, as the scene's other resources load. A template that is
/// missing or cannot be built is logged and the first car's is used, so a bad character never stops the race.
/// </summary>
public static class CarTemplates
{
    public static async Task<PlayerController> Load(int carId, Node holder, Component owner)
    {
        await GameTask.NextFrame(owner.DestroyToken);
        var name = PlayerController.TemplateName(carId);
        if (TryInstantiate(name, holder, out var car, out var problem)) return car;
        var fallback = PlayerController.TemplateName(RoomPropertyReader.DefaultCharacterId);
        Log.Error($"Car template {name} could not be loaded ({problem}): the seat drives {fallback}");
        if (TryInstantiate(fallback, holder, out car, out problem)) return car;
        throw new InvalidOperationException($"car template {fallback} could not be loaded either: {problem}");
    }

    private static bool TryInstantiate(string name, Node holder, out PlayerController car, out string problem)
    {
        car = null!;
        problem = "";
        if (!Templates.IsRegistered(name))
        {
            problem = "no such template";
            return false;
        }
        try
        {
            car = Templates.Instantiate<PlayerController>(name, holder);
            return true;
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            problem = error.Message;
            return false;
        }
    }
}
