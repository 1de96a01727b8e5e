/*
 * Holds the first and last managers that InitModelManager creates; both are null before it runs.
 */
namespace Marvek.Model;

public sealed partial class DataVO
{
    public GuidingManager? guidingManager { get; internal set; }

    public LostLegacyManager? lostLegacyManager { get; internal set; }
}
