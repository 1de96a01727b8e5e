/*
 * Holds the ad manager and the player record, which DailyTaskModelManager reads through null
 * checks.
 */
namespace Marvek.Model;

public sealed partial class DataVO
{
    public UserModelManager? userModelManager { get; internal set; }

    public AdDataModelManager? adDataModelManager { get; internal set; }
}
