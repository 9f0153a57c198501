using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A guard of the scrap yard: an armed worker that never enters the shelter and never loses hit
/// points. It rests at its post and fights the zombies that come near; hired through the
/// ScrapWorker offer it draws its gun and fights farther out.
/// </summary>
public class ScrapWorkerView : WorkerView
{
    public bool canUse;
    public ScrapAreaView? areaView;
    public Transform? spawnPoint;
    public bool inAttack;

    /// <summary>Binds the guard to its yard and post: outside the shelter, standing on the post as it faces.</summary>
    public void SetAreaView(ScrapAreaView area, Transform point)
    {
        areaView = area;
        spawnPoint = point;
        m_inShelter = false;
        spawnPos = point.Position;
        aiPath?.Teleport(point.Position);
        Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
    }

    public virtual void SetCanUse(bool on) => canUse = on;

    /// <summary>The guard wears the model of its own template ("Root/MaleChar"), kept for its whole life.</summary>
    public override void SetData(RefHuman row)
    {
        refHuman = row;
        humanName = row.Name;
        if (modelGO is null && Transform.Find("Root/" + HumanTemplates.MaleModel) is { } model) SetModel(model.GameObject);
        RefreshData();
        readyToDefense = true;
    }

    public override void RecycleModel() { }

    public override void RefreshInjured() { }

    public override void DoSomething() { }

    public override bool UseShelterDoorRoute() => false;

    public override string GetWeaponName() => "gun2";

    public override void Recycle()
    {
        base.Recycle();
        m_inShelter = false;
        canUse = false;
        inAttack = false;
    }
}
