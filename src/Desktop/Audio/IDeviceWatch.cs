namespace Wingrush.Desktop;

/// <summary>A backend that can tell when its device stopped playing although nobody closed it.</summary>
internal interface IDeviceWatch
{
    bool Stalled { get; }
}
