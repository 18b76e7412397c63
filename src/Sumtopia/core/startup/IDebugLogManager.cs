/*
 * Accepts messages for an on-screen log; DebugLogManager implements it and discards them.
 */
namespace Sumtopia.Core.Startup;

public interface IDebugLogManager
{
    void ShowLog(string message);
}
