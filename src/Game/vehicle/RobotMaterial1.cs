using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Vehicle;

/// <summary>Dresses a robot with one skinned mesh and the four rigid parts of its vehicle form in the colour sets of
/// the selected machine, once, when it starts (indices 0 to 5; any other index leaves it as built). The fourth part
/// takes the first part's set.</summary>
[FixedName]
public class RobotMaterial1 : Behaviour
{
    public List<Material> materials = new(), material1 = new(), material2 = new(), material3 = new(), material4 = new();
    public List<Material> blue = new(), Yellow = new(), Red = new(), Green = new(), Sky = new(), yellow = new();
    public List<Material> CarB = new(), CarY = new(), CarR = new(), CarG = new(), CarS = new(), carY = new();
    public GameObject? head1;
    public GameObject? car1, car2, car3, car4;
    public List<Material> CarB2 = new(), CarY2 = new(), CarR2 = new(), CarG2 = new(), CarS2 = new(), carY2 = new();
    public List<Material> CarB3 = new(), CarY3 = new(), CarR3 = new(), CarG3 = new(), CarS3 = new(), carY3 = new();

    protected override void Start()
    {
        int i = Prefs.GetInt(ProgressKeys.SelectedHorse);
        switch (i)
        {
            case 0: Dress(CarB, CarB2, CarB3, blue); break;
            case 1: Dress(CarY, CarY2, CarY3, Yellow); break;
            case 2: Dress(CarR, CarR2, CarR3, Red); break;
            case 3: Dress(CarG, CarG2, CarG3, Green); break;
            case 4: Dress(CarS, CarS2, CarS3, Sky); break;
            case 5: Dress(carY, carY2, carY3, yellow); break;
        }
    }

    private void Dress(List<Material> part1, List<Material> part2, List<Material> part3, List<Material> body)
    {
        car1!.GetComponent<MeshRenderer>()!.SharedMaterials = part1;
        car2!.GetComponent<MeshRenderer>()!.SharedMaterials = part2;
        car3!.GetComponent<MeshRenderer>()!.SharedMaterials = part3;
        car4!.GetComponent<MeshRenderer>()!.SharedMaterials = part1;
        head1!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterials = body;
    }

    protected override void Update() { }
}
