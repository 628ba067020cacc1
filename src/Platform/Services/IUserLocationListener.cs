namespace Platform.Services;

/// <summary>Receives the ad client's answer to where the user is (<see cref="AdClient.LocationInEu"/> or <see cref="AdClient.LocationOutsideEu"/>), on the main thread.</summary>
public interface IUserLocationListener
{
    void OnUserLocation(int location);
}
