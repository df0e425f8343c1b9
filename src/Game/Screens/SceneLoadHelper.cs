using System.Collections;
using Casino.Engine.Core;
using Casino.Engine.Scheduling;

namespace Pelk;

/// <summary>Opens the home scene by itself a while after its scene starts, when set to.</summary>
public sealed class SceneLoadHelper : Component
{
    public bool autoLoad;
    public float autoLoadDelay;
    public int autoLoadSceneIndex;

    protected override void Start()
    {
        if (autoLoad) StartRoutine(AutoLoad());
    }

    private IEnumerator AutoLoad()
    {
        yield return new WaitForSeconds(autoLoadDelay);
        LoadSceneByIndex(autoLoadSceneIndex);
    }

    /// <summary>Opens "HomePage"; the index is not used.</summary>
    public void LoadSceneByIndex(int scene) => SceneLoader.Instance?.LoadDynamicScene("HomePage");
}
