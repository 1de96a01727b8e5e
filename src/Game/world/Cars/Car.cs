using Engine;
using Engine.Animation;
using Library;
using Library.API.Event;
using Marvek.Model;

namespace Marvek.World;

/// <summary>
/// The practice car of one field of a ground: shows the model of the ground's car item level, drives a
/// practice clip stretched to the field's practice time and tells the student when the practice is over.
/// </summary>
public sealed partial class Car : Behaviour, ICarUpgradeTarget
{
    public const string IDLE = "idle";
    public const string INVERTER_S = "car_inverted_s";
    public const string INVERTER_F = "car_inverted_f";
    public const string INVERTER_I = "car_inverted_i";
    public const string SIDE_S = "car_side_s";
    public const string SIDE_F = "car_side_f";
    public const string SIDE_I = "car_side_i";
    public const string SET_S = "car_set_s";
    public const string SET_F = "car_set_f";
    public const string SET_I = "car_set_i";
    public const string STRAIGHT_S = "car_straight_s";
    public const string STRAIGHT_F = "car_straight_f";
    public const string STRAIGHT_I = "car_straight_i";
    public const string HUNDREDSPRINT_S = "car_100_meters_s";
    public const string HUNDREDSPRINT_F = "car_100_meters_f";
    public const string HUNDREDSPRINT_I = "car_100_meters_i";
    public const string LIMIT_S = "car_limit_s";
    public const string LIMIT_F = "car_limit_f";
    public const string LIMIT_I = "car_limit_i";
    public const string OBSTACLE_S = "car_obstacle_s";
    public const string OBSTACLE_F = "car_obstacle_f";
    public const string OBSTACLE_I = "car_obstacle_i";
    public const string BEND_S = "car_s_bend_s";
    public const string BEND_F = "car_s_bend_f";
    public const string BEND_I = "car_s_bend_i";
    public const string BEND_B_S = "car_s_bend_b_s";
    public const string BEND_B_F = "car_s_bend_b_f";
    public const string BEND_B_I = "car_s_bend_b_i";
    public const string BRIDGE_S = "car_unilateral_s";
    public const string BRIDGE_F = "car_unilateral_f";
    public const string BRIDGE_I = "car_unilateral_i";
    public const string SmokePointName = "carSmokePoint";
    public const string FiremanPointName = "firemanPoint";
    public const string CarLevelUpEvent = "CarLevelUp";
    public const string CarRotateEvent = "CarRotate";

    private bool listening;

    /// <summary>The world root's side of a practice; none uses a success rate of 0.8 and the stored tutorial step.</summary>
    public static ICarPracticeHost? Host { get; set; }

    public Animator? animator { get; private set; }

    /// <summary>The curve-driving car that uses the mirrored clips.</summary>
    public bool Symmetric { get; set; }

    /// <summary>1 marks the car that turns with the management tab's drag.</summary>
    public int carType { get; set; }

    public ICarModelPool? carPoolMnager { get; set; }

    public Transform? carModel { get; private set; }

    /// <summary>The mount the model is placed under; none uses the car itself.</summary>
    public Transform? parent { get; set; }

    public SceneObject? progressObj { get; private set; }

    public Transform? oriParent { get; private set; }

    public IEventHandler? EventCarUpLevelHandler { get; private set; }

    public IEventHandler? EventCarRotateHandler { get; private set; }

    public Action? doAnimaEnd { get; private set; }

    public float speed { get; private set; } = 1f;

    public int _buildingId { get; private set; }

    public int _upgradeId { get; private set; }

    public int _indexId { get; private set; }

    /// <summary>
    /// Taken once per enable from the model of that moment. Every car template shares the code-built clip
    /// set, so a later model swap does not change the lengths.
    /// </summary>
    public List<AnimationClip> clips { get; } = new();

    public void SetCarUpgradeInfo(int buildingId, int carUpgradeId, int fieldPosition)
    {
        _buildingId = buildingId;
        _upgradeId = carUpgradeId;
        _indexId = fieldPosition;
        ShowCarModelLevelUp();
    }

    public override void OnEnable()
    {
        carPoolMnager ??= SharedCarPool.ForScene();
        ShowCarModelLevelUp();
        Subscribe();
        clips.Clear();
        clips.AddRange(animator?.runtimeAnimatorController?.animationClips ?? []);
    }

    public override void OnDisable()
    {
        Unsubscribe();
        clips.Clear();
    }

    public void PlayAnim(string name) => animator?.Play(name, 0, 0f);

    /// <summary>The student's progress bar under the model while it practises; none when the bar is taken back.</summary>
    public void setProgressObj(SceneObject? obj) => progressObj = obj;

    public void upgradeItemDoCB(GEventData? data)
    {
        if (data is null || data.intParameter != _buildingId || data.objectReferenceParameter is not int itemId)
        {
            return;
        }

        if (itemId == _upgradeId)
        {
            ShowCarModelLevelUp();
        }
    }

    public void CarLevelUp(object? sender, EventArgs args) => ShowCarModelLevelUp();

    public void CarRotate(object? sender, EventArgs args)
    {
        if (carType == 1 && sender is float drag)
        {
            transform.Rotate(new System.Numerics.Vector3(0f, -drag, 0f));
        }
    }

    private void Subscribe()
    {
        if (App.Instance is { } app)
        {
            EventCarUpLevelHandler = app.On(CarLevelUpEvent, CarLevelUp);
            EventCarRotateHandler = app.On(CarRotateEvent, CarRotate);
        }

        ListenerManager.Add(GEventType.BuildingUpgradeItemUpLv, upgradeItemDoCB);
        ListenerManager.Add(GEventType.CarSFlash, OnCarSFlash);
        ListenerManager.Add(GEventType.BuildingUpgradeViewClose, OnBuildingUpgradeViewClose);
        ListenerManager.Add(GEventType.CarEffect, OnCarEffect);
        listening = true;
    }

    private void Unsubscribe()
    {
        EventCarUpLevelHandler?.Cancel();
        EventCarRotateHandler?.Cancel();
        EventCarUpLevelHandler = null;
        EventCarRotateHandler = null;
        if (listening)
        {
            ListenerManager.Remove(GEventType.BuildingUpgradeItemUpLv, upgradeItemDoCB);
            ListenerManager.Remove(GEventType.CarSFlash, OnCarSFlash);
            ListenerManager.Remove(GEventType.BuildingUpgradeViewClose, OnBuildingUpgradeViewClose);
            ListenerManager.Remove(GEventType.CarEffect, OnCarEffect);
            listening = false;
        }
    }
}
