/*
 * Switches a booth between its construction site and the building that fits its level. Init must
 * run first, as it finds the animator and booth and puts the construction site up; without it
 * UpdateMesh still swaps meshes but plays nothing.
 */
using TollLane.Platform.Animation;
using TollLane.Platform.Scene;

namespace TollLane.Game.TollBooths;

/// The booth's building steps: a construction site, then bigger buildings as the level grows.
public sealed class TollUnlockedMeshesSetter : Component
{
    public GameObject? meshesParent;
    public readonly List<GameObject> meshLevels = new();
    public readonly List<int> meshLevelToUnlock = new();
    public GameObject? unlockedMeshes;
    public GameObject? constructionMesh;
    Animator? meshesAnimation;
    TollBooth? myTollBooth;

    public GameObject? MeshesParent => meshesParent;
    public Animator? MeshesAnimation => meshesAnimation;

    public void Init()
    {
        myTollBooth = GetComponentInParent<TollBooth>();
        meshesAnimation = meshesParent?.GetComponent<Animator>();
        unlockedMeshes?.SetActive(false);
        constructionMesh?.SetActive(true);
        foreach (var m in meshLevels) m.SetActive(false);
    }

    public void ShowConstruction()
    {
        unlockedMeshes?.SetActive(false);
        constructionMesh?.SetActive(true);
    }

    public void HideConstruction() => constructionMesh?.SetActive(false);

    /// <summary>
    /// Leaves the construction site as it is, so hiding that takes a separate HideConstruction
    /// call.
    /// </summary>
    public void MeshRenderersToOriginal() => unlockedMeshes?.SetActive(true);

    public void UpdateMesh(bool anim, int level)
    {
        for (int i = 0; i < meshLevelToUnlock.Count && i < meshLevels.Count; i++)
        {
            // The loop goes on after a match, so the last threshold reached wins and the list must
            // ascend. With thresholds 1, 5, 10 and level 7, mesh 0 is shown, then replaced by mesh
            // 1.
            if (level < meshLevelToUnlock[i]) continue;
            for (int j = 0; j < meshLevels.Count; j++) meshLevels[j].SetActive(j == i);
            if (!anim || meshesAnimation == null) continue;
            meshesAnimation.ResetToDefault();
            // Only landing exactly on a threshold earns the step animation and confetti; levels in
            // between get the plain one.
            if (level == meshLevelToUnlock[i])
            {
                meshesAnimation.SetTrigger("levelUpStep");
                myTollBooth?.PLAY_CONFETTIS();
            }
            else meshesAnimation.SetTrigger("levelUp");
        }
    }
}
