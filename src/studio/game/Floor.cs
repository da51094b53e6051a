using System.Globalization;
using System.Numerics;
using Studio.Platform.Audio;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Game;

/// <summary>
/// One floor of a level: the parent of its ghost cells. It allows as many cubes as it has cells, shows the
/// count on the game canvas, and celebrates (sound and particle burst) once every cell is filled.
/// </summary>
public sealed class Floor : Behaviour
{
    /// <summary>Its cells, collected the first frame the floor is active.</summary>
    public CubeTemplateObject[] cubes = [];
    /// <summary>Played on completion.</summary>
    public ParticleSystem? fxTemplate;
    public AudioClip? completedSound;
    /// <summary>Offset of the completion burst from the floor's position.</summary>
    public Vector3 fxOffset;
    /// <summary>Found on the floor's object or its ancestors.</summary>
    public AudioSource? audioSource;
    /// <summary>Cubes the player may still place on this floor.</summary>
    public int availableCubes;
    public bool completed;

    public bool Completed => completed;

    protected override void OnStart()
    {
        cubes = SceneObject.GetComponentsInChildren<CubeTemplateObject>().ToArray();
        audioSource = SceneObject.GetComponentInParent<AudioSource>();
        availableCubes = cubes.Length;
        ShowCount();
    }

    /// <summary>Adds <paramref name="value"/> to the allowance; refuses (false) a change that would go below zero.</summary>
    public bool SetAvailableCubes(int value)
    {
        int next = availableCubes + value;
        if (next < 0) return false;
        availableCubes = next;
        ShowCount();
        return true;
    }

    /// <summary>Called by a cell when it is filled: completes the floor once every cell is.</summary>
    public void FinishFloor()
    {
        foreach (var cell in cubes)
            if (!cell.isOcuped) return;
        if (completed) return;
        completed = true;
        Celebrate();
    }

    /// <summary>Why a placed cube filled no cell of this floor, in the words the player reads.</summary>
    public string WhyNotFilled(Studio.Voxel.CubeObject cube)
    {
        var centre = cube.Transform.Position;
        foreach (var cell in cubes)
        {
            if (!cell.Contains(centre)) continue;
            if (cell.isOcuped) return "Esa casilla ya está llena";
            return $"Esa casilla es de {KindName(cell.SceneObject.Tag)}, no de {KindName(cube.SceneObject.Tag)}";
        }
        return "Ese cubo cae fuera de las casillas de este piso";
    }

    private static string KindName(string tag) =>
        (CubeKinds.All.FirstOrDefault(k => k.Tag == tag)?.Name ?? tag).ToLowerInvariant();

    private void Celebrate()
    {
        if (completedSound is not null) audioSource?.PlayOneShot(completedSound, 1f);
        if (fxTemplate is null) return;
        fxTemplate.Transform.Position = Transform.Position + fxOffset;
        fxTemplate.SimulationSpace = SimulationSpace.Custom;
        fxTemplate.CustomSimulationSpace = Transform;
        fxTemplate.Stop(clear: true);
        fxTemplate.Play();
    }

    private void ShowCount() =>
        StacklePlayerCanvas.stackleCanvas?.SetCubesText(availableCubes.ToString(CultureInfo.InvariantCulture));
}
