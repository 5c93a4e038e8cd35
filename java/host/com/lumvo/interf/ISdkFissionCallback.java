package com.lumvo.interf;

/** The share-and-invite campaign: its switches and its rewards. */
public interface ISdkFissionCallback {
    void ShowShareReward(int rewardType, double rewardVal);

    void OnShareSwitchStateChange(boolean fissionSwitchOpen, boolean crossSwitchOpen, int rewardType, double targetRewardVal);
}
