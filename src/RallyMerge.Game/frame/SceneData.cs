using System.Collections;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Frame;

/// <summary>
/// The splash controller: waits on the splash, then loads the requested scene in the background while
/// the loading label counts up, and hands over once the load is ready. It outlives the load just long
/// enough to see it activated, then goes: every level passes through the splash, and a controller kept
/// from each visit would pile up for good.
/// </summary>
public sealed class SceneData : SingletonBehivour<SceneData>
{
    public const float SplashSeconds = 3f;

    public GameObject? content;
    public Text? txtLoading;

    protected override void Start()
    {
        World.DontDestroyOnLoad(gameObject);
        StartCoroutine(StartSequence());
    }

    private IEnumerator StartSequence()
    {
        yield return new WaitForSeconds(SplashSeconds);
        LoadScene(SceneEnum.Home);
    }

    private void LoadScene(SceneEnum s) => StartCoroutine(IELoadscene((int)s));

    private IEnumerator IELoadscene(int index)
    {
        content?.SetActive(true);
        var op = World.scenes.LoadSceneAsync(index);
        if (op is null)
            yield break; // the scene manager has logged the unknown index
        op.allowSceneActivation = false;
        while (true)
        {
            if (op.isDone || op.progress >= 0.9f)
            {
                SetLabel("Loading 100%");
                yield return null;
                break;
            }
            SetLabel("Loading " + (int)(op.progress * 100f) + "%");
            yield return null;
        }
        content?.SetActive(false);
        op.allowSceneActivation = true;
        while (!op.isDone)
            yield return null;
        World.Destroy(gameObject);
    }

    private void SetLabel(string text)
    {
        if (txtLoading is not null)
            txtLoading.text = text;
    }
}
