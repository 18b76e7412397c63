/*
 * An empty abstract base: only derived option classes can be instantiated.
 */
namespace Sumtopia.Core.Ui;

public abstract class ViewControllerOptions
{
}
