/// <summary>The index of an interface sound in <see cref="AudioManager.preLoadedClip"/>; the scene fills the list in this order.</summary>
public enum SoundType
{
    BGM = 0,
    Click1 = 1,
    Click2 = 2,
    Click3 = 3,
    Open = 4,
    Close = 5,
    Money = 6,
    Diamond = 7,
    Praise = 8,
    Engine = 9,
    Hooter = 10,
    Happy = 11,
    Guide1_1 = 12,
    Guide1_2 = 13,
    Guide2_1 = 14,
    Guide2_2 = 15,
    Guide3_1 = 16,
    Guide3_2 = 17,
    Idle = 18,
    Drive = 19,
}
