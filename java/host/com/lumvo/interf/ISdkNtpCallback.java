package com.lumvo.interf;

/** The network time is known. */
public interface ISdkNtpCallback {
    void OnNtpGet();
}
