using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Vehicle;

/// <summary>Dresses a robot whose body is one skinned mesh in the colour set of the selected machine, once, when
/// it starts (indices 0 to 5; any other index leaves the robot as built).</summary>
[FixedName]
public class RobotMaterial : Behaviour
{
    public List<Material> materials = new();
    public List<Material> blue = new(), Yellow = new(), Red = new(), Green = new(), Sky = new(), yellow = new();
    public GameObject? head1;

    protected override void Start()
    {
        int i = Prefs.GetInt(ProgressKeys.SelectedHorse);
        var set = i switch { 0 => blue, 1 => Yellow, 2 => Red, 3 => Green, 4 => Sky, 5 => yellow, _ => null };
        if (set != null) head1!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterials = set;
    }

    protected override void Update() { }
}
