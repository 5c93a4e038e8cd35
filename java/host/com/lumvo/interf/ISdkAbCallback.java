package com.lumvo.interf;

/** A named A/B content has arrived (or was read from the cache). */
public interface ISdkAbCallback {
    void OnAbSuccess(String abName, boolean isCache);
}
