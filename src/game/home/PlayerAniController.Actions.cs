/*
 * Turns an action number given as text into a pet animation, sometimes with an ad in between.
 * AnimalAniSet stores the number in ActionNumber and either calls ActionAnimation directly or
 * shows an ad, whose end reaches it through AdsCall or OnVideoAdFinished; these play ActionNumber
 * as it stands by then. Two counters in PlayerPrefsKey pace the ads. Number -2 goes to ClimbTree,
 * and the canClimb flag it sets holds back other actions until the pet is grounded.
 */
using System.Globalization;
using Game.Ads;
using Game.Art.Anim;
using Game.Shell;
using Host;
using Host.Platform.Ads;

namespace Game.Home;

/// <summary>The numbered actions, paced by interstitials and rewarded videos, and the tree climb.</summary>
public sealed partial class PlayerAniController
{
    // ================================================================ actions

    /// <summary>A home-menu button or the thought bubble asks for action <paramref name="name"/>.</summary>
    public void ClickAniButton(string name) => AnimalAniSet(name);

    /// <summary>Requests action <paramref name="name"/> (an integer), with an ad between actions now and then.</summary>
    public void AnimalAniSet(string name)
    {
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number)) return;
        ActionNumber = number;
        if (playerAni.Exists() && (CurrentIs(PetAnimators.TagEnterGame) || playerAni.IsInTransition(0))) return;
        if (isPlayTimeline) return;

        // These requests skip the ads and return before the counter at the end, so they don't
        // advance the pacing.
        if ((ActionNumber == 4 && CurrentPlayerType == PlayerType.Goat) || PlayerPrefsKey.GameSceneAdsShowNumMax >= 20)
        {
            ActionAnimation();
            return;
        }
        // With a maximum of 3, requests at counts 0, 1 and 2 play at once and the one at 3 tries
        // an ad. If none is ready the action plays and the count keeps rising, so each later
        // request tries again.
        if (PlayerPrefsKey.GameSceneAdsShowNum < PlayerPrefsKey.GameSceneAdsShowNumMax)
        {
            ActionAnimation();
        }
        else
        {
            var ads = MobileAdsManager.Instance;
            if (ads.Exists() && ads.IsInterstitialReady)
            {
                // Removing first keeps a single subscription; with two, one close would play the
                // action twice.
                ads.InterstitialClosed -= AdsCall;
                ads.InterstitialClosed += AdsCall;
                // Kept so that AdsCall unsubscribes from this very manager, even if Instance has
                // changed by then.
                _adsWaitingFor = ads;
                ads.ShowInterstitialAds("");
                // The manager may still decline (date gate, variant rule): then the action must not wait for a
                // close that never comes.
                if (!AdStandIns.Of(Engine.Current).IsShowingFullScreen)
                {
                    ads.InterstitialClosed -= AdsCall;
                    _adsWaitingFor = null;
                    ActionAnimation();
                }
                // Runs after a declined ad as well, so the next attempt waits for a whole new
                // round.
                ResetAdPacing();
            }
            else if (ads.Exists() && ads.isVideoAdReady2())
            {
                _video.ShowVideo(ref videoAdTag, ActionAnimationTag, AdNetworkB.VideoPlacement);
                ResetAdPacing();
            }
            else
            {
                ActionAnimation();
            }
        }
        // After a reset this leaves the count at 1, so the request that brought the ad is the
        // first of the new round.
        PlayerPrefsKey.GameSceneAdsShowNum++;
    }

    private static void ResetAdPacing()
    {
        PlayerPrefsKey.GameSceneAdsShowNum = 0;
        // Rounds grow longer with each ad: a maximum of 4 becomes 5, then 6, 8, 10 and on to 20,
        // where AnimalAniSet stops asking for ads.
        PlayerPrefsKey.GameSceneAdsShowNumMax += PlayerPrefsKey.GameSceneAdsShowNumMax > 5 ? 2 : 1;
    }

    /// <summary>The interstitial shown before an action closed: play the action.</summary>
    public void AdsCall()
    {
        if (_adsWaitingFor != null) _adsWaitingFor.InterstitialClosed -= AdsCall;
        else if (MobileAdsManager.Instance is { } m) m.InterstitialClosed -= AdsCall;
        _adsWaitingFor = null;
        ActionAnimation();
    }

    /// <summary>Starts action <see cref="ActionNumber"/>.</summary>
    public void ActionAnimation()
    {
        SetRepeat(RepeatStateMachine.AnimalsStates.PlayAction);
        int action = ActionNumber;
        if (action == -2)
        {
            Log.Info("=====ActionAnimation=============ActionNumber = " + action.ToString(CultureInfo.InvariantCulture));
            if (!canClimb) ClimbTree();
            return;
        }
        // A climbing pet refuses other actions until it is grounded; the first one accepted then
        // ends the climb state.
        if (canClimb)
        {
            if (!isGrounded) return;
            canClimb = false;
        }
        // The walker and the agent are halted before the pose is reset, so that neither goes on
        // moving the pet during the action.
        if (playerMove != null && playerMove.IsMove) playerMove.Stop();
        if (PlayerAgent.Exists())
        {
            PlayerAgent.AngularSpeed = 0f;
            PlayerAgent.Enabled = false;
        }
        ResetPlayerIdlePos();
        EyeOpen();

        // The pattern covers both numbers, so this reads as Husky and (11 or 12). Listeners of the
        // move event get the action, and the animator, sound and needs below are left alone.
        if (CurrentPlayerType == PlayerType.Husky && action is 11 or 12)
        {
            RaiseMoveComplete(action);
            return;
        }
        if (playerAni.Exists() && !CurrentIs(PetAnimators.TagBigAction)) playerAni.SetTrigger(PetAnimators.EnterAction);
        // Repeating the current action stops here, so it can't replay the sound or add to the
        // hunger value again.
        if (action == GetCurrentAniType()) return;

        SetInt(PetAnimators.ActionType, action);
        // Actions count from 1 and the array from 0: action 1 plays entry 0 and action 5 entry 4.
        // A shorter array just means no sound.
        if (action <= 5 && BigActions is { } big && action >= 1 && action - 1 < big.Length) PlayAudio(big[action - 1], true);

        if (action == PetAnimators.SleepAction)
        {
            TickStamp.WriteNow(SleepTimeKey);
            PlayerPrefsKey.SleepValue = 100;
        }
        else if (action == PetAnimators.EatAction)
        {
            TickStamp.WriteNow(HungerEatTimeKey);
            PlayerPrefsKey.HungerValue += 30;
        }
        RaiseMoveComplete(action);
        ParticleSet?.Invoke(this, 0);
    }

    /// <summary>Action −2: climb the tree <see cref="treeTrans"/>.</summary>
    public void ClimbTree()
    {
        Log.Info("------------climb tree---------");
        // Set first because ActionAnimation reads it to ignore a repeated -2. Without a tree,
        // ClickPoint keeps its earlier value.
        canClimb = true;
        if (treeTrans.Exists()) ClickPoint = treeTrans.LocalPosition;
        RaiseMoveComplete(-3);
        isCanClick = false;
    }

    // ================================================================ video-ad listener

    public void OnVideoAdReady(string placementId) { }
    public void OnVideoAdStarted(string placementId) { }
    public void OnVideoAdError(string message) { }

    public void OnVideoAdFinished(string placementId, VideoShowResult result)
    {
        // The action plays only if Finish accepts the result for the tag set when the video was
        // shown; otherwise the request lapses.
        if (_video.Finish(ref videoAdTag, ActionAnimationTag, result)) ActionAnimation();
    }
}
