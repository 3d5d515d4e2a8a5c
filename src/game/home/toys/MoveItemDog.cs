/*
 * Turns the numbers raised by the pet's MoveComplete event into plays. Start finds the partners
 * and subscribes, and HandleMoveComplete picks HuskyPlay or OtherPlay by the pet's kind. The
 * chosen method records the play in MoveType, starts it and marks the pet as moving. A finished
 * play calls back into MoveItemEnd, which reads MoveType to know what to give back. MoveType thus
 * ties start, end and OnDisable together, and has to be set before the play starts, because a play
 * may report its end at any time after that.
 */
using Game.Shell;
using Host;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Home.Toys;

/// <summary>
/// The toy dispatcher: the pet's <c>MoveComplete</c> numbers start the ball, the second prop, the frisbee, the
/// trampoline or a walk; each play reports its end here, and the button row, the thought bubble, the pet and voice
/// repeat are given back.
/// </summary>
public sealed class MoveItemDog : Behaviour, IToyDispatcher
{
    /// <summary>The husky's happiness refill when it plays ball or frisbee.</summary>
    public const int HuskyHappyRefill = 40;
    /// <summary>
    /// How long the second toy stays visible: 4 seconds for the cat, 2.5 for the other kinds that
    /// use it.
    /// </summary>
    public const float CatItemSeconds = 4f, ItemSeconds = 2.5f;

    public PlayerAniController? playerControl;
    public MoveItemFrisBee? FrisBeeControl;
    public MoveItemBall? BallControl;
    public PlayerMove? playerMoveControl;
    public ItemTrampoline? trampolineControl;
    public CanDragPlayer? DragSet;
    public GameObject? itemObj;
    public GameObject? ThinkObj;
    /// <summary>
    /// The last play started: 1 ball, 2 second toy, 5 or 12 frisbee, 15 trampoline, -2 or -3 walk,
    /// and 0 before the first one. It keeps its value when a play ends.
    /// </summary>
    public int MoveType;

    /// <summary>
    /// The controller whose event was actually subscribed. playerControl is public and can be
    /// reassigned, so unsubscribing through it could leave the handler on the old controller.
    /// </summary>
    private PlayerAniController? _subscribed;

    protected override void OnEnable()
    {
        if (!DragSet.Exists()) DragSet = FindObjectOfType<CanDragPlayer>();
    }

    protected override void Start()
    {
        if (!playerControl.Exists()) playerControl = FindObjectOfType<PlayerAniController>();
        if (!BallControl.Exists()) BallControl = GetComponent<MoveItemBall>();
        if (!FrisBeeControl.Exists()) FrisBeeControl = GetComponent<MoveItemFrisBee>();
        if (playerControl.Exists())
        {
            // Subscribing comes after the lookups above, so a number that arrives at once already
            // finds the ball and the frisbee.
            playerControl.MoveComplete += HandleMoveComplete;
            _subscribed = playerControl;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.MoveComplete -= HandleMoveComplete;
        _subscribed = null;
    }

    /// <summary>
    /// "is Husky or Koala" is one pattern, so the existence check guards both kinds.
    /// </summary>
    private bool IsHuskyOrKoala => playerControl.Exists() && playerControl.CurrentPlayerType is PlayerType.Husky or PlayerType.Koala;

    public void HandleMoveComplete(object sender, int e)
    {
        // The second toy is put away on whatever number comes in, even one that starts nothing;
        // case 2 then shows it again.
        if (itemObj.Exists()) itemObj.SetActive(false);
        if (!playerControl.Exists()) return;
        // True means a toy that needs the pet on its idle spot. Walks return false, so the pet
        // sets off from where it stands, and PlayerMove.StartMove silences voice repeat by itself.
        bool toyStarted = IsHuskyOrKoala ? HuskyPlay(e) : OtherPlay(e);
        if (!toyStarted) return;
        SetRepeat(RepeatStateMachine.AnimalsStates.Stop);
        playerControl.ResetPlayerIdlePos();
    }

    // Returns whether a ball, frisbee or trampoline started.
    private bool OtherPlay(int e)
    {
        var pet = playerControl!;
        switch (e)
        {
            case 1:
                if (!BallControl.Exists()) return false;
                MoveType = 1;
                BallControl.StartMove();
                pet.isMove = true;
                Log.Info("----------------playerControl.isMove = " + pet.isMove);
                HideButton("Item1");
                ShowProgerss();
                return true;
            case 2:
                if (!itemObj.Exists()) return false;
                MoveType = 2;
                itemObj.SetActive(true);
                // The second toy has no component that reports an end, so this timer is what puts
                // it away. With false returned, voice repeat and the pet's place stay untouched.
                Invoke(nameof(HideItem2), pet.CurrentPlayerType == PlayerType.Cat ? CatItemSeconds : ItemSeconds);
                return false;
            case 5:
                if (!FrisBeeControl.Exists()) return false;
                MoveType = 5;
                FrisBeeControl.StartMove();
                pet.isMove = true;
                HideButton("Item5");
                return true;
            case 15:
                if (!trampolineControl.Exists()) return false;
                MoveType = 15;
                trampolineControl.StartMove();
                pet.isMove = true;
                HideButton("Item13");
                return true;
            case -3 or -2:
                // The walker is looked up when a walk is first asked for, not in Start. If there
                // is none, MoveType keeps its old value and the pet is not marked as moving.
                if (!playerMoveControl.Exists()) playerMoveControl = FindObjectOfType<PlayerMove>();
                if (!playerMoveControl.Exists()) return false;
                MoveType = e;
                playerMoveControl.StartMove();
                pet.isMove = true;
                return false;
            default:
                return false;
        }
    }

    private bool HuskyPlay(int e)
    {
        var pet = playerControl!;
        switch (e)
        {
            case 11:
                if (!BallControl.Exists()) return false;
                // The husky's ball arrives as 11 but is stored as 1, so MoveItemEnd and OnDisable
                // handle it in the same case as the other kinds' ball. The frisbee keeps its own
                // 12, because MoveItemEnd picks the button and the thought bubble by it.
                MoveType = 1;
                BallControl.StartMove();
                pet.isMove = true;
                HideButton("Item1");
                if (ThinkObj.Exists()) ThinkObj.SetActive(false);
                ShowProgerss();
                HappyRefill(pet);
                return true;
            case 12:
                if (!FrisBeeControl.Exists()) return false;
                MoveType = 12;
                FrisBeeControl.StartMove();
                pet.isMove = true;
                HideButton("Item12");
                if (ThinkObj.Exists()) ThinkObj.SetActive(false);
                HappyRefill(pet);
                return true;
            case -2:
                if (!playerMoveControl.Exists()) playerMoveControl = FindObjectOfType<PlayerMove>();
                if (!playerMoveControl.Exists()) return false;
                MoveType = -2;
                playerMoveControl.StartMove();
                pet.isMove = true;
                return false;
            default:
                return false;
        }
    }

    private static void HappyRefill(PlayerAniController pet)
    {
        // The koala shares these plays but gets no refill. For the husky the time stamp is written
        // along with the added 40.
        if (pet.CurrentPlayerType != PlayerType.Husky) return;
        TickStamp.WriteNow(PlayerStateManager.HappyTimeKey);
        PlayerPrefsKey.HappyValue += HuskyHappyRefill;
    }

    /// <summary>Every play ends here: buttons back, the pet released, voice repeat listening again.</summary>
    public void MoveItemEnd()
    {
        var pet = playerControl;
        switch (MoveType)
        {
            // The thought bubble comes back only in this case, which covers the two plays where
            // HuskyPlay hides it.
            case 1 or 12:
                ShowButton(MoveType == 1 ? "Item1" : "Item12");
                if (ThinkObj.Exists()) ThinkObj.SetActive(true);
                if (pet.Exists()) pet.isMove = false;
                break;
            case 5 or 15:
                ShowButton(MoveType == 5 ? "Item5" : "Item15");
                if (pet.Exists()) pet.isMove = false;
                break;
            case -2 or -3:
                if (pet.Exists()) pet.isMove = false;
                break;
        }
        // This runs for any MoveType, so voice repeat returns to Idle and the bar is hidden even
        // when no case above matched, such as 0 or 2.
        SetRepeat(RepeatStateMachine.AnimalsStates.Idle);
        HideProgerss();
    }

    protected override void OnDisable()
    {
        // Set here directly because the switch below may stop nothing, for example with MoveType 2
        // or a missing control, and then no play would call MoveItemEnd.
        if (playerControl.Exists() && playerControl.repeatSet.Exists())
            playerControl.repeatSet.currentState = RepeatStateMachine.AnimalsStates.Idle;
        switch (MoveType)
        {
            case 1: if (BallControl.Exists()) BallControl.Stop(); break;
            case 5 or 12: if (FrisBeeControl.Exists()) FrisBeeControl.Stop(); break;
            // PlayerMove.Stop, like the frisbee's Stop above, calls MoveItemEnd in turn, so the
            // pet is released during this call.
            case -2 or -3: if (playerMoveControl.Exists()) playerMoveControl.Stop(); break;
            case 15: if (trampolineControl.Exists()) trampolineControl.Stop(); break;
        }
    }

    public void HideItem2()
    {
        if (itemObj.Exists()) itemObj.SetActive(false);
    }

    public void HideProgress() => HideProgerss();

    public void HideSpecialButton(string ButtonName) => HideButton(ButtonName);

    public void SetProgress(float value)
    {
        if (DragSet.Exists()) DragSet.SetProgress(value);
    }

    public void OnDrag(object sender, int e) { }

    private void ShowButton(string type)
    {
        if (DragSet.Exists()) DragSet.ShowButton(type);
    }

    private void HideButton(string type)
    {
        if (DragSet.Exists()) DragSet.HideButton(type);
    }

    private void ShowProgerss()
    {
        if (DragSet.Exists()) DragSet.ShowProgerss();
    }

    private void HideProgerss()
    {
        if (DragSet.Exists()) DragSet.HideProgerss();
    }

    private void SetRepeat(RepeatStateMachine.AnimalsStates s)
    {
        // A missing pet or a pet without repeatSet is skipped, so plays can start and end without
        // voice repeat.
        if (playerControl.Exists() && playerControl.repeatSet.Exists()) playerControl.repeatSet.currentState = s;
    }
}
