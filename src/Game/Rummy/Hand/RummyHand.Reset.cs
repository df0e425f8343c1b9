using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Game.Rummy.Hand;

public partial class RummyHand
{
    /// <summary>
    /// Clears the hand for the next game: every card, the finish card and the wild card removed,
    /// the groups, the selection and the flags emptied, the group panels removed, the object hidden;
    /// the next show deals again.
    /// </summary>
    public void ResetForNextGame(bool hideDeclareBack)
    {
        StopAllRoutines();
        CancelInvoke();
        foreach (var g in lists)
        {
            foreach (var card in g) if (card.IsAlive()) card.Destroy();
            g.Clear();
        }
        foreach (var card in spawnedCards) if (card.IsAlive()) card.Destroy();
        if (finishdeskcard.IsAlive()) finishdeskcard!.Destroy();
        finishdeskcard = null;
        finishdeskcardogpos = Vector3.Zero;
        if (wildcard.IsAlive()) wildcard!.Destroy();
        wildcard = null;
        if (hideDeclareBack) declareback?.SetActive(false);
        RemoveNewGroup();
        setFromAPI.Clear();
        spawnedCards.Clear();
        uplist.Clear();
        check1 = check2 = check3 = check4 = check5 = check6 = false;
        canplay = isdeclared = ischaal = spawned = gamestart = finished = wrongdecralre = false;
        isDragging = false;
        draggedCard = null;
        getcardfromserver = drawnard = discardCard = null;
        discardedcard = "";
        numoflist = numofmatch = wildcardrank = 0;
        wildcardname = "";
        drop?.SetActive(true);
        foreach (var panel in textcavas) if (panel.IsAlive()) panel.Node.Destroy();
        textcavas.Clear();
        declaredialogue?.SetActive(false);
        Node.SetActive(false);
    }
}
