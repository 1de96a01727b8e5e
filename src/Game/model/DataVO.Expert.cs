/*
 * Holds the expert manager, null until InitModelManager creates it, after the buildings start.
 */
namespace Marvek.Model;

public sealed partial class DataVO
{
    public ExpertModelManager? expertModelManager { get; internal set; }
}
