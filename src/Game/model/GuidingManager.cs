using System.Globalization;
using Engine;
using Library;

namespace Marvek.Model;

/// <summary>
/// The player's tutorial progress. A player who quits during the main tutorial starts again from an empty
/// game: <see cref="Init"/> erases the whole store while the stored step is not <see cref="GuidingStepType.NormalGame"/>.
/// </summary>
public sealed class GuidingManager
{
    /// <summary>The one key that survives the erase of an unfinished tutorial; 1 marks the tutorial finished.</summary>
    public const string PlayerNewGuildeKey = "PlayerNewGuilde";

    public GuidingModel? guidingModel { get; private set; }

    /// <summary>The model; the first call reads the main step from the store. The side-guide flags are loaded by <see cref="Init"/>.</summary>
    public GuidingModel GetGuidingModel()
    {
        if (guidingModel is null)
        {
            guidingModel = new GuidingModel { curGuideStep = ReadStoredStep() };
        }

        return guidingModel;
    }

    /// <summary>Runs before any other manager reads the store, so an unfinished tutorial leaves every other manager its defaults.</summary>
    public void Init()
    {
        GuidingModel model = GetGuidingModel();
        if (model.curGuideStep != GuidingStepType.NormalGame)
        {
            RestartTutorial(model);
        }

        for (int i = 0; i < GuidingModel.SideGuideCount; i++)
        {
            model.AlreadyShowOtherGuide[i] = ReadStoredInt(SideGuideKey(i), 0) == 1;
        }
    }

    /// <summary>Stores the main step. Steps outside 1 to 6 and going back from a finished tutorial are refused.</summary>
    public void SaveGuidingStep(GuidingStepType step)
    {
        GuidingModel model = GetGuidingModel();
        if (step is < GuidingStepType.EnterHallStart or > GuidingStepType.NormalGame)
        {
            Log.Error($"GuidingManager.SaveGuidingStep: step {(int)step} is not a tutorial step (1 to 6); step {(int)model.curGuideStep} is kept.");
            return;
        }

        // Going back would make the next start erase a finished player's whole game.
        if (model.curGuideStep == GuidingStepType.NormalGame && step != GuidingStepType.NormalGame)
        {
            Log.Error($"GuidingManager.SaveGuidingStep: the tutorial is finished, so step {(int)step} is refused.");
            return;
        }

        model.curGuideStep = step;
        Prefs.SetInt(Config.CACHE_USER_GUIDE_STEP, (int)step);
    }

    public bool JudgeFinishedGuiding() => GetGuidingModel().curGuideStep == GuidingStepType.NormalGame;

    /// <summary>Marks the side guide as shown, in the model and in the store.</summary>
    public void SaveOtherGuiding(OtherTipType type)
    {
        GuidingModel model = GetGuidingModel();
        if (IsSideGuide(type, nameof(SaveOtherGuiding)))
        {
            model.AlreadyShowOtherGuide[(int)type] = true;
            Prefs.SetInt(SideGuideKey((int)type), 1);
        }
    }

    /// <summary>Whether the side guide was shown; false for a value that is no side guide.</summary>
    public bool JudgeFinishedOtherGuiding(OtherTipType type)
    {
        GuidingModel model = GetGuidingModel();
        return IsSideGuide(type, nameof(JudgeFinishedOtherGuiding)) && model.AlreadyShowOtherGuide[(int)type];
    }

    public void Dispose()
    {
    }

    private static string SideGuideKey(int index) => Config.CACHE_OTHER_GUIDE_STEP + index.ToString(CultureInfo.InvariantCulture);

    private static bool IsSideGuide(OtherTipType type, string operation)
    {
        if (type is >= OtherTipType.RandomEventFatMan and < OtherTipType.Finish)
        {
            return true;
        }

        Log.Error($"GuidingManager.{operation}: {type} is not a side guide (0 to 5); nothing was read or stored.");
        return false;
    }

    private static GuidingStepType ReadStoredStep()
    {
        int stored = ReadStoredInt(Config.CACHE_USER_GUIDE_STEP, (int)GuidingStepType.EnterHallStart);
        if (stored is < (int)GuidingStepType.EnterHallStart or > (int)GuidingStepType.NormalGame)
        {
            Log.Error($"The stored tutorial step {stored} is not a step (1 to 6); it counts as an unfinished tutorial.");
        }

        return (GuidingStepType)stored;
    }

    // A value stored under another type reads as the default without a word from the store; say so here,
    // because for the step it decides whether the whole store is erased.
    private static int ReadStoredInt(string key, int defaultValue)
    {
        // Two different defaults tell a stored number (even 0) from an absent or mistyped entry.
        int value = Prefs.GetInt(key, 0);
        if (value != 0 || Prefs.GetInt(key, 1) == 0)
        {
            return value;
        }

        if (Prefs.HasKey(key))
        {
            Log.Error($"The stored value of \"{key}\" is not a whole number; {defaultValue} is used.");
        }

        return defaultValue;
    }

    private void RestartTutorial(GuidingModel model)
    {
        model.curGuideStep = GuidingStepType.EnterHallStart;
        int playerNewGuilde = ReadStoredInt(PlayerNewGuildeKey, 0);
        Prefs.DeleteAll();
        if (playerNewGuilde == 1)
        {
            SaveGuidingStep(GuidingStepType.NormalGame);
        }

        Prefs.SetInt(PlayerNewGuildeKey, playerNewGuilde);
    }
}
