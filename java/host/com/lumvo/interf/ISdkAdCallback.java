package com.lumvo.interf;

/** What the game hears about one ad position. */
public interface ISdkAdCallback {
    void OnRewarded(int position);

    void OnAdClosed(int position);

    void OnAdFail(int position);

    void OnAdClick(int position);

    void OnAdShow(int position);
}
