/*
 * Gives controller option classes a common, memberless base that cannot be instantiated itself.
 */
namespace Sumtopia.Core;

public abstract class ViewControllerOptions
{
}
