using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Vehicle;

/// <summary>Recolours the shared helicopter-body and car-body materials for the selected machine when it starts, so
/// every model painted with them changes at once (indices 0 to 6; any other index changes nothing), and logs the
/// index.</summary>
[FixedName]
public class MaterialChanger : Behaviour
{
    public Material? RobotbodyYellow, RobotbodyGreen, RobotbodyRed, RobotbodyBlue, RobotbodyLightblue, Robotbodyblckred, MainroboBody;
    public Material? HelibodyYellow, HelibodyGreen, HelibodyRed, HelibodyBlue, HelibodyLightblue, HelibodyPurple, HelibodyPink;
    public Material? MainHeliBody;
    public Material? CarbodyYellow, CarbodyGreen, CarbodyRed, CarbodyBlue, CarbodyLightblue, CarbodyPurple, CarbodyPink;
    public Material? MainCarbody;

    protected override void Start()
    {
        int i = Prefs.GetInt(ProgressKeys.SelectedHorse);
        var (heli, car) = i switch
        {
            0 => (HelibodyYellow, CarbodyYellow),
            1 => (HelibodyGreen, CarbodyGreen),
            2 => (HelibodyRed, CarbodyRed),
            3 => (HelibodyBlue, CarbodyBlue),
            4 => (HelibodyLightblue, CarbodyLightblue),
            5 => (HelibodyPurple, CarbodyPurple),
            6 => (HelibodyPink, CarbodyPink),
            _ => ((Material?)null, (Material?)null),
        };
        if ((uint)i <= 6)
        {
            MainHeliBody!.CopyPropertiesFrom(heli!);
            MainCarbody!.CopyPropertiesFrom(car!);
        }
        Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
