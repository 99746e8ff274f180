using System.Numerics;
using Zantrel.Engine.Geometry;
using Zantrel.Engine.Graphics;
using Zantrel.Engine.Scenes;
using Zantrel.Game.Core.Hub;
using Zantrel.Game.Core.Parts;

namespace Zantrel.Game.Tests.Core.Hub;

/// <summary>A part as the hub sees it, with a mesh of a given size; reports itself when destroyed still on the model.</summary>
internal sealed class FakePart : Component, ICountedPart
{
    public DisassembleState state;
    public bool optional;
    public bool doNotCount;
    public bool exploded;
    public int assembleCounted;
    public int disassembleCounted;

    public bool IsOptional => optional;

    public bool DoNotCount => doNotCount;

    public bool IsExploded => exploded;

    public DisassembleState GetDisassembleState() => state;

    public void SetAssembleCounted() => assembleCounted++;

    public void SetDisassembleCounted() => disassembleCounted++;

    /// <summary>Both steps off, and the report to the hub.</summary>
    public void TakeOff()
    {
        state = DisassembleState.Disassembled;
        if (disassembleCounted == 0) GameManager.Instance.OnDisassemble(this);
    }

    public void OnDestroy()
    {
        if (disassembleCounted == 0) GameManager.Instance.OnDisassemble(this);
    }

    public static FakePart Make(string name, int vertices, Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : SceneObject.Create(name, parent);
        Mesh(o, vertices);
        return o.Add<FakePart>();
    }

    public static void Mesh(SceneObject o, int vertices)
    {
        var mesh = new Mesh();
        mesh.Set(new Vector3[vertices], null, null, [[]]);
        o.Add<MeshRenderer>().mesh = mesh;
    }
}

/// <summary>Leaves the level before the run tears the scene down, as the level screen does, so teardown reports nothing.</summary>
internal sealed class LeaveLevel : IDisposable
{
    public void Dispose() => GameManager.Instance.OnDestroyLevel();
}
