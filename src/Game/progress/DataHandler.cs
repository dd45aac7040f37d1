using Wingrush.Engine;

namespace Wingrush.Game;

/// <summary>Owner of the progress record: loads it at creation, saves it on every lifecycle change.</summary>
public sealed class DataHandler : SingeltonBase<DataHandler>
{
    public const string DefaultFileName = "progress.dat";
    public string fileName = DefaultFileName;
    public DATA inGameData = new();
}
