using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;

namespace Ironshift.Game.Dressing;

/// <summary>Hides its object one second (game time) after each time it is shown.</summary>
[FixedName]
#pragma warning disable CS8981 // a lower-case class name the scenes bind
public class thisfalse : Behaviour
#pragma warning restore CS8981
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void OnEnable() => StartCoroutine(fasterrr());

    private IEnumerator fasterrr()
    {
        yield return OneSecond;
        GameObject.SetActive(false);
    }
}
