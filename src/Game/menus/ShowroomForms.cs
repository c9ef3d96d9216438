using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>Which of the three forms the showroom's machines show: every machine's robot, vehicle and helicopter
/// stand on its turntable, one at a time.</summary>
public class ShowroomForms : Behaviour
{
    /// <summary>Three entries per machine, in form order.</summary>
    public List<GameObject> Forms = new();
    public int Form;

    [FixedName]
    public void ShowForm(int form)
    {
        Form = form;
        for (int i = 0; i < Forms.Count; i++)
            if (Forms[i] != null) Forms[i].SetActive(i % 3 == form);
    }
}
