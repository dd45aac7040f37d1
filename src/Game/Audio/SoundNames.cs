namespace Wingrush.Game.Audio;

/// <summary>
/// Every effect the game plays through <see cref="AudioManager.Play"/>. Names are matched
/// exactly, case and spaces included.
/// </summary>
public static class SoundNames
{
    public const string Tyre_Selection = "Tyre_Selection";
    public const string NOT_Money_Button = "NOT_Money_Button";
    public const string Garage_Screen_Appear = "Garage_Screen_Appear";
    public const string EXIT = "EXIT";
    public const string Setting_Button = "Setting_Button";
    public const string COINS_BUTTON = "COINS_BUTTON";
    public const string CASH_COLLECT = "CASH_COLLECT";
    public const string Sound_On_Off_Button = "Sound_On_Off_Button";
    public const string CAR_FLY = "CAR_FLY";
    public const string Car_Collide_After_Jump = "Car Collide After Jump";
    public const string Car_Clank_Collision = "Car Clank Collision";
    public const string Car_Blast = "Car_Blast";
    public const string YES_OR_NO_BUTTON = "YES_OR_NO_BUTTON";
    public const string GameWin_Sound = "GameWin Sound";
    /// <summary>The toboggan rider reaching the finish banner.</summary>
    public const string Sled_Finish = "Sled_Finish";
    /// <summary>A car, wheel set or upgrade bought in the garage.</summary>
    public const string Purchase_Sting = "Purchase_Sting";
    /// <summary>The player crossing the line first, in place of the level-complete fanfare.</summary>
    public const string Win_Fanfare = "Win_Fanfare";

    public static readonly IReadOnlyList<string> All = new[]
    {
        Tyre_Selection, NOT_Money_Button, Garage_Screen_Appear, EXIT, Setting_Button, COINS_BUTTON,
        CASH_COLLECT, Sound_On_Off_Button, CAR_FLY, Car_Collide_After_Jump, Car_Clank_Collision,
        Car_Blast, YES_OR_NO_BUTTON, GameWin_Sound, Sled_Finish,
        Purchase_Sting, Win_Fanfare,
    };

    /// <summary>Clip names of the two music tracks and the engine, sled and wind loops.</summary>
    public const string MenuMusic = "Menu_Music";
    public const string GameplayMusic = "Gameplay_Music";
    public const string EngineLoop = "Car_Engine";
    public const string SledLoop = "Sled_Snow";
    public const string WindLoop = "Sled_Wind";
}
