using Orvel;

/// <summary>Entering the lose state: a vibration, and the flight's effects stop.</summary>
public class LoseSystem : GameEndSystem, IIniting
{
    private const long LoseVibrationMs = 100;

    public void OnInit()
    {
        Vibration.Vibrate(LoseVibrationMs);
        StopGameProcesses();
    }
}
