-- Anonymous sign-ins.
wrk.method = "POST"
